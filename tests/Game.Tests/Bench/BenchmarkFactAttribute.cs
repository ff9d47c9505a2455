namespace TarnuChess.Game.Tests.Bench;

/// <summary>Whether the benchmarks were asked for; a plain test run lists them as skipped and stays quick.</summary>
internal static class BenchSwitch
{
    public const string Variable = "VELDRA_BENCH";

    public static string? SkipReason =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? null : $"a benchmark: runs with {Variable}=1";
}

/// <summary>A benchmark scenario: runs only when <c>VELDRA_BENCH=1</c>.</summary>
public sealed class BenchmarkFactAttribute : FactAttribute
{
    public BenchmarkFactAttribute() => Skip = BenchSwitch.SkipReason!;
}

/// <summary>A table of benchmark scenarios: runs only when <c>VELDRA_BENCH=1</c>.</summary>
public sealed class BenchmarkTheoryAttribute : TheoryAttribute
{
    public BenchmarkTheoryAttribute() => Skip = BenchSwitch.SkipReason!;
}
