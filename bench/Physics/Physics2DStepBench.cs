using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Mathematics;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Perfolizer.Mathematics.OutlierDetection;

namespace Bench.Physics;

/// <summary>
/// One 2D fixed step of the funnel ball run (<see cref="FunnelLayout"/>) with 100 and 1 000 dynamic circles:
/// the engine's step (transform sync, simulation, write-back, trigger delivery to components) against the same
/// scene in bare Aether.Physics2D (the baseline). Each iteration is a single step, so Median and P99 are per-step
/// figures; Ratio is the engine's overhead and Allocated is bytes per step. The two scenes evolve identically, step
/// for step, so a difference is the engine's own work (each variant runs in its own process: machine load shows in
/// Ratio too). The engine's sync and delivery allocate nothing; Aether itself allocates about 1.2 KB a step here,
/// in both variants (its sensor overlap test builds its shape proxies on the heap).
/// </summary>
[Config(typeof(StepConfig))]
[MemoryDiagnoser]
public class Physics2DStepBench
{
    private const int WarmupSteps = 500;

    private EngineFunnel engine = null!;
    private BareFunnel bare = null!;

    [Params(100, 1000)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new EngineFunnel(Balls);
        bare = new BareFunnel(Balls);
        // Fill the funnel and reach the steady flow, with the contact and island buffers at their working size.
        for (var i = 0; i < WarmupSteps; i++)
        {
            engine.Step();
            bare.Step();
        }
    }

    [Benchmark(Baseline = true, Description = "bare Aether.Physics2D step")]
    public void Bare() => bare.Step();

    [Benchmark(Description = "engine 2D fixed step")]
    public void Engine() => engine.Step();

    private sealed class StepConfig : ManualConfig
    {
        public StepConfig()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Monitoring)
                .WithWarmupCount(50)
                .WithIterationCount(1000)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithOutlierMode(OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Median, new PercentileColumn(99));
        }
    }

    /// <summary>A percentile of the per-iteration times (BenchmarkDotNet ships P95 and P100 but no P99).</summary>
    private sealed class PercentileColumn(int percentile) : IColumn
    {
        public string Id => $"{nameof(PercentileColumn)}.P{percentile}";
        public string ColumnName => $"P{percentile}";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => $"{percentile}th percentile of the step time";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var statistics = summary[benchmarkCase]?.ResultStatistics;
            return statistics is null ? "NA" : $"{statistics.Percentiles.Percentile(percentile) / 1000.0:0.0} us";
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
