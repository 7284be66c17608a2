/*
 * Checks that formula strings with named numbers evaluate to the right value, and that a formula
 * which cannot be evaluated returns the caller's fallback and is logged. xUnit builds a new
 * instance for each case, so the evaluator and the captured log start fresh; the constructor
 * attaches the log sink to the thread and Dispose detaches it again.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Expressions;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Tests.Engine;

public sealed class ExpressionEvaluatorTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly ExpressionEvaluator _eval = new();

    public ExpressionEvaluatorTests() => Log.AddThreadSink(_log);
    public void Dispose() => Log.RemoveThreadSink(_log);

    [Theory]
    [InlineData("base * pow(level, 1.5)", 80.0)]
    [InlineData("base * Pow(level, 1.5)", 80.0)]
    [InlineData("Round(base / 3, 0) + level", 7.0)]
    [InlineData("base / 4", 2.5)]
    [InlineData("Max(base, level) - Min(base, level) + Floor(2.7) + Ceiling(0.2)", 9.0)]
    [InlineData("0.5 * level", 2.0)]
    public void FormulasEvaluateWithNamedParameters(string formula, double expected) =>
        Assert.Equal(expected, _eval.Evaluate(formula, -1, ("base", 10), ("level", 4)), 9);

    [Theory]
    [InlineData("base * ", "can not parse")]
    [InlineData("base * missing", "missing")]
    [InlineData("base / 0", "gives Infinity")]
    [InlineData("Frobnicate(base)", "Frobnicate")]
    [InlineData("'text'", "gives no number")]
    public void ABadFormulaGivesTheFallbackAndOneErrorLine(string formula, string reason)
    {
        // The same bad formula runs twice, yet Assert.Single below accepts just one log line: a
        // repeated failure still returns -1 but is not reported again.
        Assert.Equal(-1, _eval.Evaluate(formula, -1, ("base", 10)));
        Assert.Equal(-1, _eval.Evaluate(formula, -1, ("base", 10)));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("ExpressionEvaluator : formula \"" + formula + "\"", line.Message);
        Assert.Contains(reason, line.Message);
    }

    [Fact]
    public void CachedFormulasTakeFreshParametersEachCall()
    {
        // 9 / 10 = 0.9 gives 1 and 25 / 10 = 2.5 gives 3, so the result is neither truncated nor
        // rounded half to even.
        Assert.Equal(1, _eval.EvaluateInt("Pow(level, 2) / 10", 0, ("level", 3)));
        Assert.Equal(3, _eval.EvaluateInt("Pow(level, 2) / 10", 0, ("level", 5)));
        Assert.Equal(12.5f, _eval.EvaluateFloat("a + b", 0, ("a", 10), ("b", 2.5)));
        Assert.Equal(30, _eval.Evaluate("a * b", new Dictionary<string, double> { ["a"] = 5, ["b"] = 6 }, 0));
        Assert.True(_eval.IsValid("a * b"));
        Assert.False(_eval.IsValid("a * (b"));
        Assert.Empty(_log.Lines);
    }
}
