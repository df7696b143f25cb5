using System.Globalization;
using Engine;
using Engine.Objects;

namespace Bench.Core;

/// <summary>
/// <c>--fingerprint [N] [NAME-FRAGMENT]</c>: steps each matching frame scenario through its warm-up and
/// <c>N</c> frames (default 600) and prints, every 100 frames, a hash of every active object's name and world pose.
/// Two builds that print the same lines ran the same simulation, bit for bit: a speed change must leave them alone.
/// Compare only scenarios that print the same lines twice in one build (the ball runs do; the prototype world's
/// colour cycling does not).
/// </summary>
public static class FingerprintRunner
{
    private const float Delta = 1f / 60f;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = 600;
        string? filter = null;
        foreach (var arg in args)
        {
            if (int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) frames = n;
            else filter = arg;
        }
        var scenarios = typeof(FingerprintRunner).Assembly.GetTypes()
            .Where(t => typeof(IFrameScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IFrameScenario)Activator.CreateInstance(t)!)
            .Where(s => filter is null ? !s.OnRequestOnly : s.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        if (scenarios.Count == 0)
        {
            Console.Error.WriteLine($"No frame scenario matches '{filter}'.");
            return 2;
        }
        foreach (var scenario in scenarios)
        {
            var app = scenario.Create();
            var total = scenario.WarmupFrames + frames;
            for (var i = 1; i <= total; i++)
            {
                app.Step(Delta);
                if (i % 100 != 0 && i != total) continue;
                var (count, hash) = Hash(app);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scenario.Name}  frame {i,6}  {count,6} objects  {hash:x16}"));
            }
        }
        return 0;
    }

    /// <summary>FNV-1a over the active objects in scene order: name, then the bits of world position and rotation.</summary>
    private static (int Count, ulong Hash) Hash(App app)
    {
        var hash = 14695981039346656037UL;
        void Mix(uint value)
        {
            for (var b = 0; b < 4; b++)
            {
                hash ^= (value >> (8 * b)) & 0xff;
                hash *= 1099511628211UL;
            }
        }
        void MixFloat(float value) => Mix(BitConverter.SingleToUInt32Bits(value));

        var count = 0;
        foreach (var go in app.Objects.AllObjects(includeInactive: false))
        {
            count++;
            foreach (var c in go.Name) Mix(c);
            var t = go.Transform;
            var p = t.Position;
            var r = t.Rotation;
            MixFloat(p.X);
            MixFloat(p.Y);
            MixFloat(p.Z);
            MixFloat(r.X);
            MixFloat(r.Y);
            MixFloat(r.Z);
            MixFloat(r.W);
        }
        return (count, hash);
    }
}
