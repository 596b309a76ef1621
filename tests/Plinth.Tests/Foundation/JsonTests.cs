/*
 * Checks the text Json gives records, the gzip form it gives saves, and the recording path,
 * largely by comparing them with one another. Literal texts pin the format, while other tests take
 * a direct serialization or a separately configured Newtonsoft serializer as reference. Recording
 * has two steps: RecordSave walks a document onto a JsonTape, and CompressRecordedSave turns the
 * tape into bytes that must equal a direct compression. Registered types and Json.MaxErrors are
 * static state, so the test that changes the limit restores it. LogScope catches the warnings that
 * skipped members leave.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;

namespace Plinth.Tests.Foundation;

[Collection("Host")]
public sealed class JsonTests
{
    /// <summary>
    /// Type names in a text are honoured only for registered types. HolderRecord is deliberately
    /// absent from this list, since a test below expects its name to be refused; registering it
    /// would break that case.
    /// </summary>
    static JsonTests() => Json.RegisterTypes(typeof(Wallet), typeof(MemberPolicyRecord), typeof(TypedRecord));

    /// <summary>
    /// Pins the stored form, including the type name inside an object-typed member, then reads it
    /// back and writes it again to show that nothing is lost on the way.
    /// </summary>
    [Fact]
    public void Save_document_is_written_byte_for_byte()
    {
        var document = new SaveDocumentFixture
        {
            version = 3,
            timestamp = 1700000000,
            id = "default_save",
            items = { new SaveDocumentFixture.LinkedItemFixture { link = "not_linked", item = new Wallet { rubyCredits = 250 } } },
        };

        const string Expected =
            """{"version":3,"timestamp":1700000000,"id":"default_save","items":[{"link":"not_linked","item":{"$type":"Plinth.Core.SharedData.Wallet, Plinth.Core","rubyCredits":250}}]}""";
        Assert.Equal(Expected, Json.Serialize(document));

        var read = Json.Deserialize<SaveDocumentFixture>(Expected)!;
        Assert.Equal(250, Assert.IsType<Wallet>(read.items.Single().item).rubyCredits);
        Assert.Equal(Expected, Json.Serialize(read));
    }

    /// <summary>
    /// The members missing from the expected text matter as much: the null string, the unmarked
    /// private and protected fields, the properties, and the base class's private field although it
    /// is marked.
    /// </summary>
    [Fact]
    public void Members_are_the_fields_the_policy_keeps_in_declaration_order_own_fields_first()
    {
        const string Expected =
            "{\"readOnlyField\":3,\"constructedText\":\"kept\",\"whole\":1.0,\"fraction\":0.1,\"colour\":5," +
            "\"amount\":{\"stringValue\":\"1500\"},\"duration\":{\"seconds\":90},\"moment\":{\"timestampSeconds\":1700000000}," +
            "\"markedFlag\":true,\"protectedMarked\":7,\"basePublic\":9}";
        Assert.Equal(Expected, Json.Serialize(new MemberPolicyRecord()));
    }

    [Fact]
    public void Shared_value_types_read_back_as_written()
    {
        // The amount has 30 digits, more than a long can hold, and the moment is negative, so
        // narrowing or an unsigned reading would show.
        var record = new MemberPolicyRecord { amount = "123456789012345678901234567890", duration = 7, moment = new UnixTimestamp(-3), colour = Colour.Red };
        var read = Json.Deserialize<MemberPolicyRecord>(Json.Serialize(record))!;
        Assert.Equal(record.amount, read.amount);
        Assert.Equal(record.duration, read.duration);
        Assert.Equal(-3, read.moment.timestampSeconds);
        Assert.Equal(Colour.Red, read.colour);
        Assert.Equal(Json.Serialize(record), Json.Serialize(read));
    }

    /// <summary>
    /// Only the member that closes the loop is dropped; the field declared after it is still
    /// written. The warning carries the same prefix as reading errors although this happens while
    /// writing.
    /// </summary>
    [Fact]
    public void A_reference_loop_leaves_its_member_out_of_the_text_with_a_warning()
    {
        using var log = new LogScope();
        var record = new LoopRecord();
        record.next = record;
        Assert.Equal("""{"name":"loop","after":2}""", Json.Serialize(record));
        Assert.True(log.Sink.Contains(LogLevel.Warning, "Json deserialization error: "));
    }

    [Fact]
    public void Reading_sets_read_only_and_marked_fields_and_leaves_missing_or_null_ones()
    {
        using var log = new LogScope();
        // Mixes the cases that must pass silently: a null for a filled field, an unknown member
        // with nested content, and a property. None may leave a log entry.
        var read = Json.Deserialize<MemberPolicyRecord>(
            """{"readOnlyField":30,"markedFlag":false,"nullText":null,"constructedText":null,"unknown":{"deep":[1,2]},"Property":99}""")!;
        Assert.Equal(30, read.ReadOnlyValue);
        Assert.False(read.MarkedFlag);
        Assert.Null(read.nullText);
        Assert.Equal("kept", read.constructedText);
        Assert.Equal(11, read.Property);
        Assert.Empty(log.Sink.Entries);
    }

    /// <summary>
    /// An object-typed slot gets a type name for a record but not for a string or a whole number. A
    /// BaseRecord in a BaseRecord member needs none, and it is here that the private marked field
    /// of the base appears.
    /// </summary>
    [Fact]
    public void Type_names_are_written_only_where_the_declared_type_differs()
    {
        var holder = new HolderRecord { anything = new Wallet { rubyCredits = 1 }, general = new BaseRecord(), exact = new Wallet { rubyCredits = 2 } };
        holder.list.Add(new Wallet { rubyCredits = 3 });
        holder.list.Add("text");
        holder.list.Add(4L);
        var json = Json.Serialize(holder);
        Assert.Equal(
            "{\"anything\":{\"$type\":\"Plinth.Core.SharedData.Wallet, Plinth.Core\",\"rubyCredits\":1}," +
            "\"general\":{\"protectedMarked\":7,\"privateMarked\":8,\"basePublic\":9},\"exact\":{\"rubyCredits\":2}," +
            "\"list\":[{\"$type\":\"Plinth.Core.SharedData.Wallet, Plinth.Core\",\"rubyCredits\":3},\"text\",4],\"after\":1}",
            json);
        // A nested class is joined to its outer class with a plus sign in the written name.
        Assert.Contains("Plinth.Tests.Foundation.SaveDocumentFixture+LinkedItemFixture, Plinth.Tests", Json.Serialize(new HolderRecord { anything = new SaveDocumentFixture.LinkedItemFixture() }), StringComparison.Ordinal);
    }

    [Fact]
    public void Type_names_are_written_as_the_serializers_simple_assembly_format_writes_them()
    {
        // The writer hands the serializer finished names; a save must still name every kind of type as before.
        var reference = Newtonsoft.Json.JsonSerializer.Create(new Newtonsoft.Json.JsonSerializerSettings
        {
            TypeNameHandling = Newtonsoft.Json.TypeNameHandling.Auto,
            TypeNameAssemblyFormatHandling = Newtonsoft.Json.TypeNameAssemblyFormatHandling.Simple,
            SerializationBinder = new QualifiedNameBinder(),
            ContractResolver = new Json.CustomContractResolver(),
            NullValueHandling = Newtonsoft.Json.NullValueHandling.Ignore,
        });
        // Chosen for the shapes their names take: plain, nested, generic, generic within generic,
        // and a generic over an enum and an array.
        object[] records =
        [
            new Wallet { rubyCredits = 5 },
            new SaveDocumentFixture.LinkedItemFixture { link = "a" },
            new List<Wallet> { new() { rubyCredits = 6 } },
            new Dictionary<string, List<BigNumber>> { ["x"] = [new BigNumber(7)] },
            new KeyValuePair<Colour, Wallet[]>(Colour.Red, [new Wallet()]),
            new BigNumber("12"),
            new UnixTimestamp(3),
        ];

        foreach (var record in records)
        {
            // Places the record both in a member and in a list, because the declared type comes
            // from the field in one case and from the element type in the other.
            var holder = new HolderRecord { anything = record, list = { record } };
            using var expected = new StringWriter();
            reference.Serialize(expected, holder);
            Assert.Equal(expected.ToString(), Json.Serialize(holder));
        }
    }

    /// <summary>
    /// Pairs the extremes of int and long crosswise, so that a swap of the two fields or a cut to
    /// 32 bits changes the text.
    /// </summary>
    [Theory]
    [InlineData(0, 0L, false)]
    [InlineData(255, 255L, true)]
    [InlineData(256, 256L, false)]
    [InlineData(-1, -1L, true)]
    [InlineData(int.MinValue, long.MaxValue, false)]
    [InlineData(int.MaxValue, long.MinValue, true)]
    public void Whole_numbers_and_flags_are_written_as_they_are(int whole, long wide, bool flag)
    {
        // The long is written twice, once as a plain field and once inside a timestamp.
        var record = new NumbersRecord { whole = whole, wide = wide, flag = flag, moment = new UnixTimestamp(wide) };
        // Doubled braces stand for literal ones, and the invariant culture keeps the minus sign
        // independent of the machine's settings.
        var text = FormattableString.Invariant($"{{\"whole\":{whole},\"wide\":{wide},\"flag\":{(flag ? "true" : "false")},\"moment\":{{\"timestampSeconds\":{wide}}}}}");
        Assert.Equal(text, Json.Serialize(record));
        Assert.Equal(text, Json.Serialize(Json.Deserialize<NumbersRecord>(text)));
    }

    /// <summary>
    /// The text comes from the number and not from the string it was made of, so 007 becomes 7, and
    /// a default amount is written as 0.
    /// </summary>
    [Theory]
    [InlineData("1500", "1500")]
    [InlineData("007", "7")]
    [InlineData("-42", "-42")]
    [InlineData(null, "0")]
    public void An_amount_is_written_with_the_text_of_its_value(string? text, string written)
    {
        var record = new MemberPolicyRecord { amount = text == null ? default : new BigNumber(text) };
        Assert.Contains($"\"amount\":{{\"stringValue\":\"{written}\"}}", Json.Serialize(record), StringComparison.Ordinal);

        // 7 to the power 400 has 339 digits. It is reached by multiplication, so no source string
        // exists that could simply be echoed.
        var huge = System.Numerics.BigInteger.Pow(7, 400);
        record.amount = new BigNumber("1") * huge;
        var read = Json.Deserialize<MemberPolicyRecord>(Json.Serialize(record))!;
        Assert.Equal(huge, read.amount.Value);
        Assert.Contains(huge.ToString(System.Globalization.CultureInfo.InvariantCulture), Json.Serialize(record), StringComparison.Ordinal);
    }

    /// <summary>
    /// The limit counts digits only: the text below also has a minus sign, and exactly MaxDigits
    /// digits still read.
    /// </summary>
    [Theory]
    [InlineData(BigNumber.MaxDigits, true)]
    [InlineData(BigNumber.MaxDigits + 1, false)]
    [InlineData(10_000_000, false)]
    public void An_amount_longer_than_any_amount_is_refused_with_one_line_and_its_member_keeps_its_default(int digits, bool read)
    {
        using var log = new LogScope();
        var text = "-" + new string('9', digits);

        var record = Json.Deserialize<MemberPolicyRecord>($$"""{"amount":{"stringValue":"{{text}}"},"whole":2.5}""")!;

        // The member after the refused amount must be read in both outcomes.
        Assert.Equal(2.5f, record.whole);
        if (read)
        {
            Assert.Equal(text, record.amount.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Empty(log.Sink.Entries);
            return;
        }

        // 1500 is the field's initial value, so a refusal neither zeroes the amount nor fails the
        // record.
        Assert.Equal(1500, record.amount.Value);
        var line = Assert.Single(log.Sink.Entries);
        Assert.Contains($"An amount of more than {BigNumber.MaxDigits} digits at \"amount.stringValue\" is refused", line.Text, StringComparison.Ordinal);
        // The log names the path and the limit, but must not repeat the digits.
        Assert.DoesNotContain("9999", line.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A million digits given to the constructor yield zero, and as an int member they cost the
    /// whole document, unlike a short bad value, which costs only its member. The two calls
    /// together leave two entries, neither longer than 1000 characters.
    /// </summary>
    [Fact]
    public void Amounts_made_from_text_elsewhere_are_bounded_alike_and_a_value_quoted_in_an_error_is_cut()
    {
        using var log = new LogScope();
        var digits = new string('9', 1_000_000);

        Assert.Equal(0, new BigNumber(digits).Value);
        Assert.Null(Json.Deserialize<TypedRecord>($$"""{"count":{{digits}}}"""));

        Assert.Equal(2, log.Sink.Entries.Count);
        Assert.All(log.Sink.Entries, e => Assert.InRange(e.Text.Length, 1, 1000));
    }

    /// <summary>
    /// The cases are a type that does not exist, a framework type, an existing type that was not
    /// registered, and a registered name under the wrong assembly.
    /// </summary>
    [Theory]
    [InlineData("Plinth.Core.SharedData.NoSuchRecord, Plinth.Core")]
    [InlineData("System.IO.FileInfo, System.IO.FileSystem")]
    [InlineData("Plinth.Tests.Foundation.HolderRecord, Plinth.Tests")]
    [InlineData("Plinth.Core.SharedData.Wallet, Other.Assembly")]
    public void Unknown_or_unregistered_type_names_are_skipped_and_the_rest_reads(string typeName)
    {
        using var log = new LogScope();
        var json =
            "{\"anything\":{\"$type\":\"" + typeName + "\",\"rubyCredits\":1}," +
            "\"list\":[{\"$type\":\"" + typeName + "\"},{\"$type\":\"Plinth.Core.SharedData.Wallet, Plinth.Core\",\"rubyCredits\":3}],\"after\":2}";
        var read = Json.Deserialize<HolderRecord>(json)!;
        Assert.Null(read.anything);
        // The refused element is left out altogether, not stored as null, so the list holds one
        // entry.
        Assert.Equal(3, Assert.IsType<Wallet>(Assert.Single(read.list)).rubyCredits);
        Assert.Equal(2, read.after);
        Assert.True(log.Sink.Contains(LogLevel.Warning, "Json deserialization error: "));
    }

    /// <summary>
    /// Registration alone is not enough: TypedRecord is registered but does not derive from
    /// BaseRecord, the declared type of the member.
    /// </summary>
    [Fact]
    public void A_registered_type_that_does_not_fit_the_declared_type_is_skipped()
    {
        using var log = new LogScope();
        var read = Json.Deserialize<HolderRecord>(
            """{"general":{"$type":"Plinth.Tests.Foundation.TypedRecord, Plinth.Tests","count":1},"after":3}""")!;
        Assert.Null(read.general);
        Assert.Equal(3, read.after);
        Assert.True(log.Sink.Contains(LogLevel.Warning, "Json deserialization error: "));
    }

    /// <summary>
    /// A type name counts only as the first member of its object. Here the name is registered and
    /// would fit, yet BaseRecord is made because another member precedes it, and nothing is logged.
    /// </summary>
    [Fact]
    public void A_late_type_member_is_ignored_and_the_declared_type_is_made()
    {
        using var log = new LogScope();
        var read = Json.Deserialize<HolderRecord>(
            """{"general":{"basePublic":4,"$type":"Plinth.Tests.Foundation.MemberPolicyRecord, Plinth.Tests"}}""")!;
        Assert.Equal(typeof(BaseRecord), read.general!.GetType());
        Assert.Equal(4, read.general.basePublic);
        Assert.Empty(log.Sink.Entries);
    }

    /// <summary>
    /// Three faults, three warnings: the count keeps 5, the rate keeps 1, and the list closes up to
    /// 1 and 3 without a gap.
    /// </summary>
    [Fact]
    public void A_bad_member_or_element_is_logged_and_skipped_and_the_rest_reads()
    {
        using var log = new LogScope();
        var read = Json.Deserialize<TypedRecord>("""{"count":"abc","numbers":[1,"x",3],"name":"read","rate":{"no":1}}""")!;
        Assert.Equal(5, read.count);
        Assert.Equal([1, 3], read.numbers);
        Assert.Equal("read", read.name);
        Assert.Equal(1f, read.rate);
        var warnings = log.Sink.AtLevel(LogLevel.Warning).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith("Json deserialization error: ", w.Text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Blank text and a literal null both give null instead of an empty record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    public void Text_without_a_document_reads_as_nothing(string json) => Assert.Null(Json.Deserialize<TypedRecord>(json));

    /// <summary>
    /// Damage at the level of the document gives null, whereas a bad member is skipped. A
    /// well-formed array counts as damage too, since the record needs an object.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("H4sIAAAAAAAA")]
    public void A_document_that_cannot_be_read_is_nothing_with_a_warning(string json)
    {
        using var log = new LogScope();
        Assert.Null(Json.Deserialize<TypedRecord>(json));
        Assert.True(log.Sink.Contains(LogLevel.Warning, "Json deserialization error: "));
    }

    [Fact]
    public void Collections_a_constructor_fills_are_replaced_so_loads_never_grow_them()
    {
        var record = new PrefilledRecord();
        // Appending instead of replacing would add two values per round, leaving 22 in the first
        // list after ten rounds.
        for (var round = 0; round < 10; round++)
        {
            record = Json.Deserialize<PrefilledRecord>(Json.Serialize(record))!;
        }

        Assert.Equal([1, 2], record.values);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, record.table);
        Assert.Equal([5, 6], record.array);
        Assert.Equal(["x"], record.nested.names);

        var stored = Json.Deserialize<PrefilledRecord>("""{"values":[7],"table":{"b":2},"nested":{"names":[]}}""")!;
        Assert.Equal([7], stored.values);
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2 }, stored.table);
        Assert.Empty(stored.nested.names);
        // The text does not mention the count, and 2 comes from the outer record's initializer, so
        // the nested object was filled in place while the list within it was replaced.
        Assert.Equal(2, stored.nested.count);
    }

    /// <summary>
    /// Works on the given object: 9 stays, where a fresh record would have 5. Lists are replaced
    /// here as well, so the earlier 4 is gone.
    /// </summary>
    [Fact]
    public void Pupulate_sets_the_members_in_the_text_and_keeps_the_others()
    {
        var record = new TypedRecord { count = 9, numbers = { 4 } };
        Json.Pupulate(record, """{"name":"new","numbers":[1]}""");
        Assert.Equal(9, record.count);
        Assert.Equal("new", record.name);
        Assert.Equal([1], record.numbers);
    }

    /// <summary>
    /// A string turned into a date and back could return in another form, so the text must pass
    /// through untouched.
    /// </summary>
    [Fact]
    public void Strings_that_look_like_dates_read_back_unchanged()
    {
        var record = Json.Deserialize<TypedRecord>("""{"name":"2024-01-02T03:04:05Z"}""")!;
        Assert.Equal("2024-01-02T03:04:05Z", record.name);
    }

    /// <summary>
    /// Covers the empty string, characters outside the basic plane, a leading byte order mark and a
    /// nul, which a decoder might strip or stop at.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":1}")]
    [InlineData("日本語のテキスト, ünïcödé and a surrogate pair 😀𝄞")]
    [InlineData("\uFEFF leading mark and \0 nul")]
    public void Decompress_undoes_Compress(string text) => Assert.Equal(text, Json.Decompress(Json.Compress(text)));

    [Theory]
    [InlineData("{\"version\":1,\"id\":\"ü😀\"}")]
    [InlineData("")]
    public void Compressed_text_is_standard_gzip_of_utf16_after_base64(string text)
    {
        var compressed = Json.Compress(text);
        Assert.DoesNotContain('\n', compressed);
        var bytes = Convert.FromBase64String(compressed);
        // The two gzip identification bytes, then the method number for deflate. Even an empty
        // text has to produce this header.
        Assert.Equal([0x1f, 0x8b, 0x08], bytes[..3]);

        // Unpacks with the separate gzip program, which must be on the path, so the check does not
        // rest on Json's own Decompress.
        var start = new ProcessStartInfo("gzip", "-dc") { RedirectStandardInput = true, RedirectStandardOutput = true };
        using var gzip = Process.Start(start)!;
        // Closing the input tells gzip that the data has ended; without it the copy below would
        // wait for ever. The input is written in full before any output is read, which suits only
        // short texts like these.
        using (var input = gzip.StandardInput.BaseStream)
        {
            input.Write(bytes);
        }

        using var output = new MemoryStream();
        gzip.StandardOutput.BaseStream.CopyTo(output);
        Assert.True(gzip.WaitForExit(10000));
        Assert.Equal(0, gzip.ExitCode);
        // Little-endian UTF-16 with no byte order mark, for GetBytes adds none.
        Assert.Equal(Encoding.Unicode.GetBytes(text), output.ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3_000)]
    public void A_save_compressed_while_it_is_written_holds_the_text_of_its_serialization(int records)
    {
        // 3 000 records are several times the writer's first buffer, so it grows mid-document.
        var document = new SaveStorageManager.SaveItemsContainer { version = 2, timestamp = 1_700_000_000, id = "default_save" };
        for (var i = 0; i < records; i++)
        {
            document.items.Add(new SaveStorageManager.LinkedItem { link = $"Zones/ü😀/{i}", item = new Wallet { rubyCredits = i } });
        }

        var first = Json.SerializeAndCompressSave(document);
        // Compressing the same document again must give identical text, so nothing of the first
        // run may carry over into the second.
        var second = Json.SerializeAndCompressSave(document);

        Assert.Equal(Json.SerializeSave(document), Json.Decompress(first));
        Assert.Equal(first, second);

        // Deflated in chunks, partly by a worker, it is still the member a single pass over the text writes.
        Assert.Equal(Json.Compress(Json.SerializeSave(document)), first);
        var read = Json.Deserialize<SaveStorageManager.SaveItemsContainer>(Json.Decompress(first))!;
        Assert.Equal(records, read.items.Count);
        // The last ruby count is one less than the number of records. For an empty document
        // DefaultIfEmpty supplies -1, which matches 0 - 1.
        Assert.Equal(records - 1, read.items.Select(r => ((Wallet)r.item!).rubyCredits).DefaultIfEmpty(-1).Last());
    }

    /// <summary>
    /// The failing record sits at index 2,500 of 3,000, so much of the document has been written
    /// when the exception comes. The save that follows must contain nothing of that attempt.
    /// </summary>
    [Fact]
    public void A_save_whose_writing_fails_half_way_leaves_the_next_save_whole()
    {
        var broken = new SaveStorageManager.SaveItemsContainer { id = "default_save" };
        for (var i = 0; i < 3_000; i++)
        {
            broken.items.Add(new SaveStorageManager.LinkedItem { link = $"Zones/{i}", item = i == 2_500 ? new FailingRecord() : new Wallet { rubyCredits = i } });
        }

        var limit = Json.MaxErrors;
        // With no errors tolerated the exception reaches the caller instead of being logged and
        // skipped. The limit is static, hence the finally block.
        Json.MaxErrors = 0;
        try
        {
            Assert.ThrowsAny<Exception>(() => Json.SerializeAndCompressSave(broken));
        }
        finally
        {
            Json.MaxErrors = limit;
        }

        // Taking out the failing record leaves 2,999 that can be written, in the same document.
        broken.items.RemoveAt(2_500);
        Assert.Equal(Json.SerializeSave(broken), Json.Decompress(Json.SerializeAndCompressSave(broken)));

        // Chunks no worker took yet are dropped with the member given up.
        var writer = new CompressingTextWriter(new ZLibCompressionOptions { CompressionLevel = 2 });
        // Leaves 100,000 characters unfinished with no worker to take them; the second Begin must
        // discard them, so that only the short text comes out.
        writer.Begin(useWorker: false);
        writer.Write(new string('x', 100_000));
        writer.Begin();
        writer.Write("whole 😀");
        Assert.Equal("whole 😀", Json.Decompress(Convert.ToBase64String(writer.Finish())));
        writer.Begin();
        // Finishing with nothing written gives no bytes at all, unlike Json.Compress, which turns
        // an empty text into a complete gzip member.
        Assert.True(writer.Finish().IsEmpty);
    }

    [Fact]
    public void Decompress_rejects_a_gzip_bomb_past_the_size_cap()
    {
        using var packed = new MemoryStream();
        // The inner scope closes the gzip stream before the bytes are taken, so that its last
        // block and trailer are included.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            for (var i = 0; i < 65; i++)
            {
                gzip.Write(zeros);
            }
        }

        var bomb = Convert.ToBase64String(packed.ToArray());
        // Shows that 65 MiB of zeros fit in a short text, so a limit on the input's length would
        // not catch it; the output has to be counted.
        Assert.True(bomb.Length < 200_000);
        var error = Assert.Throws<InvalidDataException>(() => Json.Decompress(bomb));
        Assert.Contains(Json.DefaultMaxDecompressedBytes.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message, StringComparison.Ordinal);

        // The cap counts bytes, not characters: 600 characters are 1200 bytes in UTF-16. A cap of
        // 1000 therefore refuses them, and a cap of exactly 1200 lets them through.
        var small = Json.Compress(new string('a', 600));
        Assert.Throws<InvalidDataException>(() => Json.Decompress(small, 1000));
        Assert.Equal(600, Json.Decompress(small, 1200).Length);
    }

    [Fact]
    public void Decompress_of_text_that_is_not_a_compressed_document_fails()
    {
        Assert.Throws<FormatException>(() => Json.Decompress("{not base64}"));
        var whole = Convert.FromBase64String(Json.Compress(new string('q', 5000) + "tail"));
        // A gzip member ends in eight bytes of checksum and length, so cutting six damages only
        // the trailer. The text itself is complete, yet it must be refused.
        Assert.ThrowsAny<InvalidDataException>(() => Json.Decompress(Convert.ToBase64String(whole[..^6])));
        // Half the bytes end inside the compressed data itself.
        Assert.ThrowsAny<InvalidDataException>(() => Json.Decompress(Convert.ToBase64String(whole[..(whole.Length / 2)])));
        // Valid base64 but no gzip header; any kind of exception will do.
        Assert.ThrowsAny<Exception>(() => Json.Decompress(Convert.ToBase64String([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20])));
    }

    /// <summary>
    /// The tape has to hold values, not references to the live objects, so that it can be
    /// compressed after the game state has moved on.
    /// </summary>
    [Fact]
    public void A_recorded_save_compresses_to_the_bytes_of_writing_it_directly_and_no_later_change_reaches_it()
    {
        var record = new EveryValueRecord();
        var document = new SaveDocumentFixture
        {
            version = 4,
            timestamp = 1700000000,
            id = "default_save",
            items =
            {
                new SaveDocumentFixture.LinkedItemFixture { link = "not_linked", item = new MemberPolicyRecord { nullText = "\"quoted\" ☃\n" } },
                new SaveDocumentFixture.LinkedItemFixture { link = "Zones/Ore", item = record },
            },
        };
        // Taken before the changes below, so it stands for the state at the time of recording.
        var direct = Json.SerializeAndCompressSaveToBytes(document);
        var tape = new JsonTape();

        Json.RecordSave(document, tape);
        // Alters an array, a list and a plain field, the three ways in which a recorded object
        // could still leak changes into the tape.
        record.bytes[0] = 9;
        record.names.Add("later");
        record.amount = 7;

        Assert.Equal(direct, Json.CompressRecordedSave(tape));
        // Floats without a numeric form are written as quoted words.
        Assert.Contains("\"nan\":\"NaN\",\"someSingle\":\"Infinity\"", Json.Decompress(Convert.ToBase64String(direct)), StringComparison.Ordinal);
    }

    /// <summary>
    /// TryRecord reports whether the dedicated writer managed the whole document. It declines both
    /// a type it leaves to the general serializer, noted in one log entry, and a loop, which leaves
    /// no such entry. In either case RecordSave must still produce the serializer's bytes.
    /// </summary>
    [Theory]
    [InlineData("members", true, 0)]
    [InlineData("classes named", true, 0)]
    [InlineData("odd values", true, 0)]
    [InlineData("values only the serializer writes", false, 1)]
    [InlineData("a record inside itself", false, 0)]
    public void A_save_recorded_by_its_own_writer_is_the_serializers_text_byte_for_byte(string kind, bool byTheWriter, int typesLeft)
    {
        using var log = new LogScope();
        object item = kind switch
        {
            "members" => new MemberPolicyRecord { nullText = "\"quoted\" ☃\n", amount = new BigNumber(System.Numerics.BigInteger.Pow(2, 200)) },
            "classes named" => ClassesNamed(),
            "odd values" => new OddValuesRecord(),
            "values only the serializer writes" => new EveryValueRecord(),
            _ => Looped(),
        };
        // The id is left null, one item has only a link and another only a payload, so omitted
        // members are covered beside the item under test.
        var document = new SaveDocumentFixture
        {
            version = 2,
            timestamp = 1700000000,
            items =
            {
                new SaveDocumentFixture.LinkedItemFixture { link = "not_linked", item = item },
                new SaveDocumentFixture.LinkedItemFixture { link = "Zones/Ore" },
                new SaveDocumentFixture.LinkedItemFixture { item = new TypedRecord { rate = float.NaN } },
            },
        };
        var tape = new JsonTape();

        Assert.Equal(byTheWriter, SaveRecordWriter.TryRecord(document, tape));
        // Counted before RecordSave runs, so only the entries of TryRecord are included.
        Assert.Equal(typesLeft, log.Sink.Entries.Count(e => e.Text.Contains("walked by the general serializer", StringComparison.Ordinal)));
        // Reuses the tape that the attempt above may have partly filled; nothing of that may show
        // in the result.
        Json.RecordSave(document, tape);
        Assert.Equal(Json.SerializeAndCompressSaveToBytes(document), Json.CompressRecordedSave(tape));

        static HolderRecord ClassesNamed()
        {
            var holder = new HolderRecord { anything = new List<int> { 1, 2 }, general = new MemberPolicyRecord(), exact = new Wallet { rubyCredits = 2 } };
            // Mixes records, a string, numbers, an enum, an array and a null in one object-typed
            // list, so the decision to write a type name is made anew per element.
            holder.list.AddRange([new Wallet { rubyCredits = 3 }, "text", 4L, null!, new BaseRecord(), 2.5f, Colour.Blue, new int[] { 7 }]);
            return holder;
        }

        // The loop closes over two records, so comparing a record only with its direct parent
        // would miss it.
        static LoopRecord Looped()
        {
            var record = new LoopRecord { next = new LoopRecord() };
            record.next.next = record;
            return record;
        }
    }

    /// <summary>
    /// A single allocation on the recording thread fails this test. The document has 300 items and
    /// includes large amounts, boxed values and nested records, so a conversion to string or a
    /// boxing in the writer would be counted.
    /// </summary>
    [Fact]
    public void Recording_a_save_again_allocates_nothing()
    {
        var document = new SaveDocumentFixture { version = 1, timestamp = 1700000000, id = "default_save" };
        for (var i = 0; i < 100; i++)
        {
            document.items.Add(new SaveDocumentFixture.LinkedItemFixture { link = "Zones/Ore-" + i, item = new OddValuesRecord() });
            document.items.Add(new SaveDocumentFixture.LinkedItemFixture { link = "Zones/Gem-" + i, item = new MemberPolicyRecord { amount = new BigNumber(System.Numerics.BigInteger.Pow(3, i)) } });
            document.items.Add(new SaveDocumentFixture.LinkedItemFixture { link = "Zones/Ice-" + i, item = new HolderRecord { anything = 5, general = new BaseRecord() } });
        }

        // The first walks make the writers and grow the tape; the runtime settles what the first calls of each leave.
        var tape = new JsonTape();
        Json.RecordSave(document, tape);
        Json.RecordSave(document, tape);

        // The counter covers the current thread alone, so allocations elsewhere do not disturb it.
        // Only the one call may stand between the two readings.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Json.RecordSave(document, tape);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, allocated);
        // After three recordings on one tape the bytes must still be those of a single save.
        Assert.Equal(Json.SerializeAndCompressSaveToBytes(document), Json.CompressRecordedSave(tape));
    }

    /// <summary>Names types as the serializer's own binder does before its simple format trims them.</summary>
    private sealed class QualifiedNameBinder : Newtonsoft.Json.Serialization.ISerializationBinder
    {
        /// <summary>
        /// The reference serializer only writes, so resolving a name is not supported.
        /// </summary>
        public Type BindToType(string? assemblyName, string typeName) => throw new NotSupportedException();

        public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = serializedType.Assembly.GetName().Name;
            // The full name of a generic type carries the qualified assembly names of its
            // arguments, which the simple format then shortens.
            typeName = serializedType.FullName;
        }
    }

    private sealed class FailingRecord
    {
        public int value = 1;

        /// <summary>
        /// The serializer calls this before it writes the members, so the failure strikes in the
        /// middle of the surrounding document.
        /// </summary>
        [System.Runtime.Serialization.OnSerializing]
        internal void OnSerializing(System.Runtime.Serialization.StreamingContext context) => throw new InvalidOperationException("cannot be written " + value);
    }

    /// <summary>
    /// Brings together numbers of many widths, dates, an address, bytes and collections. The
    /// dedicated save writer does not manage this type, which makes it the case for the general
    /// serializer's path.
    /// </summary>
    private sealed class EveryValueRecord
    {
        public float single = 0.1f;
        public float nan = float.NaN;
        public float? noSingle = null;
        public float? someSingle = float.PositiveInfinity;
        public double wide = -1e300;
        public double? someDouble = 2.5;
        public uint unsigned = uint.MaxValue;
        public ulong huge = ulong.MaxValue;
        public short small = -3;
        public ushort port = 8080;
        public sbyte signedByte = -8;
        public byte tiny = 200;
        public char letter = 'ß';
        public decimal money = 12.50m;
        public Guid id = new("0f8fad5b-d9cb-469f-a165-70867728950e");
        public DateTime when = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
        public TimeSpan span = TimeSpan.FromMinutes(90);
        public Uri address = new("https://example.invalid/a b");
        public System.Numerics.BigInteger big = System.Numerics.BigInteger.Pow(10, 40);
        public byte[] bytes = [1, 2, 3];
        public List<string?> names = ["a", null, "c"];
        public Dictionary<string, int> counts = new() { ["x"] = 1 };
        public BigNumber amount = 1500;
        public object? boxed = 5L;
    }

    /// <summary>
    /// The field order is that of the expected text in the test of whole numbers and flags;
    /// reordering the fields breaks it.
    /// </summary>
    private sealed class NumbersRecord
    {
        public int whole;
        public long wide;
        public bool flag;
        public UnixTimestamp moment;
    }
}
