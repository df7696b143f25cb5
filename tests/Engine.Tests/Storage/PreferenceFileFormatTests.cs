/*
 * Checks the reading and writing of preference files on bytes in memory, with no store or disk
 * involved. Bad content must be refused with a message that names the place and the problem, and
 * equal data must always give equal bytes.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferenceFileFormatTests
{
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"int\":{}", "not valid JSON")]
    [InlineData("{} {}", "not valid JSON")]
    [InlineData("\"text\"", "top level is a string")]
    [InlineData("{\"ints\":{}}", "unknown member \"ints\"")]
    [InlineData("{\"int\":[]}", "\"int\" is an array")]
    [InlineData("{\"int\":{\"Level\":1.5}}", "\"int\".\"Level\" is 1.5")]
    [InlineData("{\"int\":{\"Level\":3000000000}}", "32-bit range")]
    [InlineData("{\"int\":{\"Level\":null}}", "\"int\".\"Level\" is null")]
    [InlineData("{\"float\":{\"p\":\"1.5\"}}", "\"float\".\"p\" is \"1.5\"")]
    [InlineData("{\"float\":{\"p\":1e39}}", "float range")]
    [InlineData("{\"string\":{\"s\":5}}", "\"string\".\"s\" is 5; expected a string")]
    [InlineData("{\"int\":{\"k\":1},\"string\":{\"k\":\"1\"}}", "key \"k\" appears twice")]
    public void Read_BadContent_ThrowsNamingTheProblem(string text, string expected)
    {
        // Assert.Throws accepts the exact type only, so a JsonException from the parser must not
        // come through as it is.
        var error = Assert.Throws<InvalidDataException>(() => PreferenceFileFormat.Read(Encoding.UTF8.GetBytes(text)));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Write_SameDataInAnyOrder_GivesSameBytes()
    {
        // The two sets differ only in the order of insertion, so equal bytes mean that the writer
        // doesn't let that order through.
        var a = new PreferenceData();
        a.Ints["b"] = 1;
        a.Ints["a"] = 2;
        var b = new PreferenceData();
        b.Ints["a"] = 2;
        b.Ints["b"] = 1;

        Assert.Equal(PreferenceFileFormat.Write(a), PreferenceFileFormat.Write(b));
    }
}
