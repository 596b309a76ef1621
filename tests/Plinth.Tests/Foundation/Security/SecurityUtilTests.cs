/*
 * Pins the text format of SecurityUtil.Encrypt and Decrypt, the failures for foreign text and
 * malformed settings, and the MD5 digest. Most tests pass the shared default settings explicitly,
 * so their results do not depend on SecurityUtil.Settings.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Plinth.Core;

namespace Plinth.Tests.Foundation.Security;

public class SecurityUtilTests
{
    private static readonly SecuritySettings _defaults = new();

    // Computed outside .NET (PBKDF2-HMAC-SHA1 and AES-256-CBC of another library) from the default settings, so a
    // change of the byte format, which the web side would no longer read, shows here.
    [Theory]
    [InlineData("", "QsWCpXZSsXlFrorxyW7ucA%3D%3D")]
    [InlineData("player-42", "fpmx3HrL0jwJ7%2BASyicpI%2FKbcai00t1xpZDIxCnq0HU%3D")]
    [InlineData("Игрок 7", "MplEdHA1SP9x4qH%2Fhz7hmA%3D%3D")]
    public void Encrypt_gives_the_known_url_safe_text(string clear, string expected)
    {
        Assert.Equal(expected, SecurityUtil.Encrypt(clear, _defaults));
        Assert.Equal(clear, SecurityUtil.Decrypt(expected, _defaults));
    }

    [Fact]
    public void Encrypt_of_the_empty_text_is_one_block_ending_in_escaped_padding()
    {
        var text = SecurityUtil.Encrypt(string.Empty, _defaults);

        Assert.EndsWith("%3D%3D", text, StringComparison.Ordinal);
        // Padding turns even an empty text into a full 16-byte block, which Base64 writes as 24
        // characters ending in "==", each mark escaped as %3D.
        Assert.Equal(24, WebUtility.UrlDecode(text).Length);
    }

    [Theory]
    [InlineData("a")]
    [InlineData("0123456789abcdef")]
    [InlineData("custom id with spaces, commas & ümlauts 🚀")]
    public void Round_trips_also_after_one_url_decoding(string clear)
    {
        var text = SecurityUtil.Encrypt(clear, _defaults);

        // Letters and digits pass as they are; the other three Base64 characters may appear only
        // escaped.
        Assert.Matches(new Regex("^([A-Za-z0-9]|%2B|%2F|%3D)+$"), text);
        Assert.Equal(clear, SecurityUtil.Decrypt(text, _defaults));
        // A web layer may already have decoded the text once. It can then hold a bare '+', which
        // another URL decoding would turn into a space, so Decrypt has to cope with both forms.
        Assert.Equal(clear, SecurityUtil.Decrypt(WebUtility.UrlDecode(text), _defaults));
    }

    [Fact]
    public void The_static_forms_use_the_current_settings()
    {
        // This holds only while SecurityUtil.Settings still gives the defaults.
        Assert.Equal(SecurityUtil.Encrypt("id", _defaults), SecurityUtil.Encrypt("id"));
        Assert.Equal("id", SecurityUtil.Decrypt(SecurityUtil.Encrypt("id")));
    }

    [Fact]
    public void Text_from_other_settings_or_no_cipher_fails_to_decrypt()
    {
        var other = new SecuritySettings { key = "AnotherKey123456" };

        // The wrong key yields bytes whose padding does not check out. Encryption has no random
        // part, so this outcome is the same on each run.
        Assert.ThrowsAny<CryptographicException>(() => SecurityUtil.Decrypt(SecurityUtil.Encrypt("player-42", other), _defaults));
        // Text that is not Base64 fails earlier, before any decryption, and so with another
        // exception type.
        Assert.Throws<FormatException>(() => SecurityUtil.Decrypt("not base64!", _defaults));
    }

    [Fact]
    public void Settings_of_the_wrong_form_fail_without_showing_their_value()
    {
        var shortKey = new SecuritySettings { key = "tooShortSecret" };
        var shortSalt = new SecuritySettings { salt = [1, 2, 3] };

        // The message names the faulty setting but leaves out its value, so a key does not end up
        // in logs.
        var failure = Assert.Throws<InvalidOperationException>(() => SecurityUtil.Encrypt("x", shortKey));
        Assert.Contains("'key'", failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("tooShortSecret", failure.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => SecurityUtil.Encrypt("x", shortSalt));
    }

    /// <summary>
    /// Input and key are joined before hashing, so "abc" with no key and "ab" with "c" share one
    /// digest.
    /// </summary>
    [Theory]
    [InlineData("abc", "", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("ab", "c", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("", "", "d41d8cd98f00b204e9800998ecf8427e")]
    public void EncryptMD5_is_the_lowercase_digest_of_input_then_key(string input, string key, string expected) =>
        Assert.Equal(expected, SecurityUtil.EncryptMD5(input, key));
}
