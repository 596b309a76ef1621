/*
 * Checks that encrypted preferences store a value as a fixed Base64 text under the caller's own
 * key and read it back. Reads through Preferences show what is stored, reads through _prefs what a
 * caller gets. Each test has its own engine host, disposed at its end, and the "Host" collection
 * keeps these tests from running beside others that use one.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Foundation.Security;

[Collection("Host")]
public sealed class EncryptedPreferencesTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly EncryptedPreferences _prefs = new() { Settings = new SecuritySettings() };

    public void Dispose() => _host.Dispose();

    // Known answers computed outside .NET from the default settings (PBKDF2-HMAC-SHA1, AES-128-CBC, zero fill).
    [Theory]
    [InlineData("", "")]
    [InlineData("0123456789abcdef", "ftV9iBY6ZfP2DN7RbLD6TU==")]
    [InlineData("0123456789abcdefg", "ftF9gKU3KeL3LN4GoPK7OWaMvc+Kc65wXDmyXpWPGK4=")]
    [InlineData("gold é", "hXC1ZcKvM7h3LnILurYl4Q==")]
    public void Values_are_stored_as_the_known_base64_under_the_unchanged_key(string value, string stored)
    {
        _prefs.SetValue("coins", value);

        Assert.Equal(stored, Preferences.GetString("coins"));
        Assert.Equal(value, _prefs.GetValue("coins"));
    }

    [Fact]
    public void Sixteen_bytes_take_24_characters_and_seventeen_take_44()
    {
        _prefs.SetValue("a", new string('x', 16));
        _prefs.SetValue("b", new string('x', 17));

        // Zero fill adds nothing to 16 bytes, one full AES block, and takes 17 up to 32. Base64
        // writes four characters for each three bytes begun: 24 and 44.
        Assert.Equal(24, Preferences.GetString("a")!.Length);
        Assert.Equal(44, Preferences.GetString("b")!.Length);
    }

    [Fact]
    public void Equal_values_give_equal_texts_under_any_key()
    {
        _prefs.SetValue("one", "same");
        _prefs.SetValue("two", "same");

        // Neither the key's name nor anything random enters the stored text, which is also what
        // makes the known answers above possible.
        Assert.Equal(Preferences.GetString("one"), Preferences.GetString("two"));
    }

    [Fact]
    public void Trailing_nul_characters_do_not_survive_the_fill()
    {
        _prefs.SetValue("k", "abc\0\0");

        // The fill's zeros cannot be told from zeros that ended the value, so reading strips both.
        Assert.Equal("abc", _prefs.GetValue("k"));
    }

    [Fact]
    public void Missing_keys_read_as_none_and_delete_removes_the_key()
    {
        Assert.Null(_prefs.GetValue("absent"));
        Assert.False(_prefs.Exists("absent"));

        _prefs.SetValue("k", "v");
        Assert.True(_prefs.Exists("k"));
        _prefs.Delete("k");
        Assert.False(_prefs.Exists("k"));
        Assert.Null(_prefs.GetValue("k"));
    }

    [Fact]
    public void A_plain_text_stored_by_someone_else_fails_to_read_and_is_kept()
    {
        Preferences.SetString("default_save", "plain text");

        Assert.True(_prefs.Exists("default_save"));
        // Exists looks only for the key, whereas reading has to decrypt. The kind of exception is
        // left open; what counts is that the stored text survives the failure.
        Assert.ThrowsAny<Exception>(() => _prefs.GetValue("default_save"));
        Assert.Equal("plain text", Preferences.GetString("default_save"));
    }

    [Fact]
    public void Without_own_settings_the_security_utility_settings_apply()
    {
        var prefs = new EncryptedPreferences();
        prefs.SetValue("k", "0123456789abcdef");

        // The same text as in the known answers, so the fallback settings must equal the defaults
        // while this test runs.
        Assert.Equal("ftV9iBY6ZfP2DN7RbLD6TU==", Preferences.GetString("k"));
    }

    [Fact]
    public void As_a_module_it_is_ready_at_once_and_needs_no_other()
    {
        Assert.Equal(PromiseState.Resolved, _prefs.Init().CurrentState);
        Assert.Empty(Module.GetDependenciesForType(typeof(EncryptedPreferences)));
    }
}
