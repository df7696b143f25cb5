/*
 * Tests PreferenceFileFormat, which turns the bytes of a save into data and back, without touching
 * the disk. Read either throws InvalidDataException when nothing can be read, or returns the good
 * entries in Data, a message for each bad one in Dropped, and members it does not know in
 * UnknownMembers. Write takes the data and those unknown members, so a read followed by a write
 * must lose neither. Other tests hold Write to the same bytes whatever the insertion order and
 * whether or not its buffer is reused.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferenceFileFormatTests
{
    /// <summary>
    /// Nothing can be kept in these cases: no bytes, an object cut short, a second value after the
    /// first, and a top level that is not an object. The second column is a part of the message,
    /// not the whole.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"int\":{}", "not valid JSON")]
    [InlineData("{} {}", "not valid JSON")]
    [InlineData("\"text\"", "top level is a string")]
    [InlineData("[{\"int\":{}}]", "top level is an array")]
    public void Read_NothingReadable_ThrowsNamingTheProblem(string text, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => PreferenceFileFormat.Read(Encoding.UTF8.GetBytes(text)));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("\"int\":{\"Level\":1.5}", "\"int\".\"Level\" dropped: it is 1.5; expected a whole number")]
    [InlineData("\"int\":{\"Level\":3000000000}", "\"int\".\"Level\" dropped: it is 3000000000; expected a whole number in the 32-bit range")]
    [InlineData("\"int\":{\"Level\":2147483648.0}", "\"int\".\"Level\" dropped: it is 2147483648.0; expected a whole number in the 32-bit range")]
    [InlineData("\"int\":{\"Level\":1e10}", "\"int\".\"Level\" dropped: it is 1e10; expected a whole number in the 32-bit range")]
    [InlineData("\"int\":{\"Level\":null}", "\"int\".\"Level\" dropped: it is null")]
    [InlineData("\"int\":[]", "\"int\" is an array, not an object")]
    [InlineData("\"float\":{\"p\":\"1.5\"}", "\"float\".\"p\" dropped: it is \"1.5\"; expected a number, or \"NaN\"")]
    [InlineData("\"float\":{\"p\":1e39}", "\"float\".\"p\" dropped: it is 1e39; expected a number in the float range")]
    [InlineData("\"string\":{\"s\":5}", "\"string\".\"s\" dropped: it is 5; expected a string")]
    [InlineData("\"string\":{\"Kept\":\"again\"}", "\"string\".\"Kept\" dropped: the key appears already in \"int\", which is kept")]
    [InlineData("\"int\":{\"Kept\":2}", "\"int\".\"Kept\" dropped: the key appears already in \"int\"")]
    public void Read_OneBadEntry_DropsOnlyItAndSaysWhy(string bad, string expected)
    {
        // The bad member comes after the good ones. In the "int" and "string" rows this makes a
        // second object of the same name, so they also check that a repeated section does not wipe
        // out the entries of the first.
        var content = PreferenceFileFormat.Read(Encoding.UTF8.GetBytes("{\"int\":{\"Kept\":1},\"string\":{\"Also\":\"yes\"}," + bad + "}"));

        // Only the start of the message is compared, cut to the length of the expected text, so a
        // row may leave out the end of the wording. Assert.Single makes sure that no good entry
        // was dropped along with the bad one.
        Assert.Equal(expected, Assert.Single(content.Dropped)[..expected.Length]);
        Assert.Equal(1, content.Data.Ints["Kept"]);
        Assert.Equal("yes", content.Data.Strings["Also"]);
    }

    [Fact]
    public void ReadThenWrite_UnknownMembers_ComeBackUnchanged()
    {
        const string text = "{\"version\":2,\"int\":{\"Level\":3},\"cloud\":{\"id\":\"ab\",\"at\":[1, 2.50]},\"float\":{},\"string\":{}}";

        var content = PreferenceFileFormat.Read(Encoding.UTF8.GetBytes(text));
        var again = PreferenceFileFormat.Read(PreferenceFileFormat.Write(content.Data, content.UnknownMembers));

        Assert.Empty(content.Dropped);
        // Unknown members are compared as raw text and in file order, although "int" stands
        // between them in the source. The inner space and "2.50" must survive both reads and the
        // write.
        Assert.Equal([new("version", "2"), new("cloud", "{\"id\":\"ab\",\"at\":[1, 2.50]}")], again.UnknownMembers);
        Assert.Equal(3, again.Data.Ints["Level"]);
    }

    [Fact]
    public void Write_SameDataInAnyOrder_GivesSameBytes()
    {
        // The same two keys go in as b, a and then as a, b. Equal bytes mean that the output order
        // cannot follow the order of insertion.
        var a = new PreferenceData();
        a.Ints["b"] = 1;
        a.Ints["a"] = 2;
        var b = new PreferenceData();
        b.Ints["a"] = 2;
        b.Ints["b"] = 1;

        Assert.Equal(PreferenceFileFormat.Write(a), PreferenceFileFormat.Write(b));
    }

    [Fact]
    public void Write_IntoReusedBuffer_GivesTheOneShotBytesEachSave()
    {
        // The buffer, the writer and the key list are shared by all four saves below, so anything
        // one save leaves behind would show up in the next.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = PreferenceFileFormat.NewWriter(buffer);
        var keys = new List<string>();
        var big = new PreferenceData();
        for (var i = 0; i < 50; i++) big.Strings["key" + i] = new string('x', i);
        // JSON has no number for NaN, so this value takes a different path through the writer than
        // an ordinary float.
        big.Floats["f"] = float.NaN;
        var small = new PreferenceData();
        small.Ints["Level"] = 2;
        KeyValuePair<string, string>[] unknown = [new("cloud", "{\"id\":1}")];

        // Big, then small: nothing of the earlier save may be left in the buffer or the writer.
        foreach (var (data, extra) in new[] { (big, unknown), (small, null), (big, null), (small, unknown) })
            Assert.Equal(PreferenceFileFormat.Write(data, extra), PreferenceFileFormat.Write(buffer, writer, keys, data, extra).ToArray());
    }

    /// <summary>
    /// Whole numbers may be spelled with a fraction or an exponent: 1e3 is 1000, and both ends of
    /// the int range must come out exact. Going through a float would fail here, since 2147483647
    /// rounds to 2147483648 in single precision.
    /// </summary>
    [Theory]
    [InlineData("3.0", 3)]
    [InlineData("1e3", 1000)]
    [InlineData("-0.0", 0)]
    [InlineData("2147483647.0", int.MaxValue)]
    [InlineData("-2.147483648E9", int.MinValue)]
    public void Read_WholeNumberSpelledAsAFraction_KeepsItsValue(string spelled, int expected)
    {
        var content = PreferenceFileFormat.Read(Encoding.UTF8.GetBytes("{\"int\":{\"Currency0\":" + spelled + "}}"));

        Assert.Empty(content.Dropped);
        Assert.Equal(expected, content.Data.Ints["Currency0"]);
    }

    [Theory]
    [InlineData("UTF-16")]
    [InlineData("UTF-16 big-endian")]
    [InlineData("a byte that is not UTF-8")]
    public void Read_OtherEncodingOrStrayByte_KeepsEveryValue(string kind)
    {
        const string text = "{\"int\":{\"Level\":7},\"string\":{\"Name\":\"caf\u00e9\"}}";
        // The UTF-16 cases start with a byte order mark. In the last case Latin-1 stores the é as
        // the single byte E9, which needs continuation bytes in UTF-8 but is followed by a quote.
        byte[] bytes = kind switch
        {
            "UTF-16" => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
            "UTF-16 big-endian" => [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)],
            _ => Encoding.Latin1.GetBytes(text),
        };

        var content = PreferenceFileFormat.Read(bytes);

        Assert.Equal(7, content.Data.Ints["Level"]);
        // The stray byte costs one character, which becomes U+FFFD; the rest of the name and the
        // other entries are kept.
        Assert.Equal(kind.StartsWith("UTF", StringComparison.Ordinal) ? "caf\u00e9" : "caf\uFFFD", content.Data.Strings["Name"]);
    }
}
