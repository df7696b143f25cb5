/*
 * Finds the benchmarks in this assembly by reflection and exercises them one at a time. Run picks
 * and filters the methods and hands each to RunOnce, which makes a new instance, sets its
 * parameters, then calls setups, benchmark and cleanups in that order, with Hooks looking up the
 * methods for each stage. A failure is caught per benchmark, so the rest still run, and the counts
 * decide the exit code.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Bench.Core;

/// <summary>
/// Runs every benchmark method once, with its first parameter values and its setups and cleanups, without
/// BenchmarkDotNet's jobs: CI's check that the benchmarks still compile and work, in seconds. It measures nothing.
/// </summary>
public static class SmokeRunner
{
    /// <summary><c>[NAME-FRAGMENT]</c>: an optional filter on "Class.Method".</summary>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var filter = args.Length > 0 ? args[0] : null;
        var ran = 0;
        var failed = 0;
        // Static classes count as abstract in reflection, so this skips them too; the ordinal sort
        // keeps the class order stable between runs.
        foreach (var type in typeof(SmokeRunner).Assembly.GetTypes().Where(t => t is { IsPublic: true, IsAbstract: false }).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            foreach (var method in type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
            {
                var name = $"{type.Name}.{method.Name}";
                if (filter is not null && !name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
                ran++;
                try
                {
                    RunOnce(type, method);
                    Console.WriteLine($"ok      {name}");
                }
                catch (Exception e)
                {
                    failed++;
                    // Reflection wraps what the invoked method throws, so the inner exception is
                    // the one worth printing.
                    Console.WriteLine($"FAILED  {name}: {(e is TargetInvocationException { InnerException: { } inner } ? inner : e)}");
                }
            }
        }
        Console.WriteLine($"benchmark smoke: {ran} ran once, {failed} failed");
        // Zero matches also returns 1, so a mistyped filter can't pass as success.
        return failed > 0 || ran == 0 ? 1 : 0;
    }

    private static void RunOnce(Type type, MethodInfo benchmark)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            // Set before the setups, which read them: EventBusBench.Setup registers as many
            // handlers as Handlers says, here 1.
            if (member.GetCustomAttribute<ParamsAttribute>() is not { Values.Length: > 0 } p) continue;
            switch (member)
            {
                case FieldInfo f: f.SetValue(instance, p.Values[0]); break;
                case PropertyInfo pi: pi.SetValue(instance, p.Values[0]); break;
            }
        }
        Hooks<GlobalSetupAttribute>(type, instance, benchmark);
        Hooks<IterationSetupAttribute>(type, instance, benchmark);
        var arguments = benchmark.GetCustomAttributes<ArgumentsAttribute>().FirstOrDefault()?.Values ?? [];
        var result = benchmark.Invoke(instance, arguments);
        // Blocks until an async benchmark ends, so its exception reaches Run's catch.
        if (result is Task task) task.GetAwaiter().GetResult();
        Hooks<IterationCleanupAttribute>(type, instance, benchmark);
        Hooks<GlobalCleanupAttribute>(type, instance, benchmark);
    }

    private static void Hooks<T>(Type type, object instance, MethodInfo benchmark) where T : TargetedAttribute
    {
        foreach (var method in type.GetMethods())
        {
            if (method.GetCustomAttribute<T>() is not { } hook) continue;
            var targets = hook.Targets ?? [];
            // A hook without targets runs for every benchmark of its class.
            if (targets.Length > 0 && !targets.Contains(benchmark.Name)) continue;
            method.Invoke(instance, null);
        }
    }
}
