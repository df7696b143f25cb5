using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public sealed class Hash64Tests
{
    // Pairs of edits a fingerprint must tell apart: text moved across a field's end, a missing text against an empty
    // one, a field's value moved to the next field, and values that differ only in their top or lowest bits.
    public static TheoryData<string, Action<Hash64Box>, Action<Hash64Box>> Different => new()
    {
        { "text moved across fields", h => { h.Add("ab"); h.Add("c"); }, h => { h.Add("a"); h.Add("bc"); } },
        { "null against empty", h => h.Add((string?)null), h => h.Add("") },
        { "value moved to the next field", h => { h.Add(1); h.Add(0); }, h => { h.Add(0); h.Add(1); } },
        { "top bit", h => h.Add(long.MinValue), h => h.Add(0L) },
        { "long text, one late character", h => h.Add(new string('a', 99) + "b"), h => h.Add(new string('a', 100)) },
        { "float sign", h => h.Add(1f), h => h.Add(-1f) },
    };

    [Theory]
    [MemberData(nameof(Different))]
    public void Value_DifferentSequences_Differ(string what, Action<Hash64Box> first, Action<Hash64Box> second)
    {
        var a = new Hash64Box();
        var b = new Hash64Box();
        first(a);
        second(b);

        Assert.True(a.Hash.Value != b.Hash.Value, what);
    }

    [Fact]
    public void Value_SameSequence_IsTheSameAndTheHighHalfVaries()
    {
        var highHalves = new HashSet<uint>();
        for (var i = 0; i < 1000; i++)
        {
            var a = new Hash64();
            var b = new Hash64();
            a.Add(i);
            a.Add("state");
            b.Add(i);
            b.Add("state");
            Assert.Equal(a.Value, b.Value);
            highHalves.Add((uint)(a.Value >> 32));
        }

        // All 64 bits carry the values: small inputs do not leave the upper half constant.
        Assert.Equal(1000, highHalves.Count);
    }

    public sealed class Hash64Box
    {
        public Hash64 Hash = new();

        public void Add(string? value) => Hash.Add(value);

        public void Add(int value) => Hash.Add(value);

        public void Add(long value) => Hash.Add(value);

        public void Add(float value) => Hash.Add(value);
    }
}
