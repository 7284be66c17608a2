using System.Globalization;
using Hoofhaven.Engine.Diagnostics;
using NCalc.Exceptions;
using NCalc.Factories;
using NCalc;

namespace Hoofhaven.Engine.Expressions;

/*
 * Evaluates tuning formulas such as "base * Pow(level, 1.5)" with named number parameters.
 * Parsed formulas are cached by their text. Function names follow the library (Pow, Round, Floor,
 * Ceiling, Sqrt, Min, Max, Abs, Log, Exp...) but any letter case is accepted; Round takes two
 * arguments (value, digits). Numbers are read in the invariant culture. A formula that does not parse
 * or evaluate, or that gives no finite number, logs one error per formula and message and yields the
 * caller's fallback value. The shared evaluator serves every world, so its caches are locked.
 */
public sealed class ExpressionEvaluator
{
    public static ExpressionEvaluator Shared { get; } = new();

    private static readonly ExpressionConfiguration _configuration =
        ExpressionConfiguration.FromOptions(ExpressionOptions.IgnoreCaseAtBuiltInFunctions | ExpressionOptions.NoCache);

    private readonly Dictionary<string, LogicalExpression?> _parsed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public double Evaluate(string formula, double fallback, params ReadOnlySpan<(string Name, double Value)> parameters)
    {
        var expression = Prepare(formula);
        if (expression == null) return fallback;
        foreach (var (name, value) in parameters) expression.Parameters[name] = value;
        return Run(formula, expression, fallback);
    }

    public double Evaluate(string formula, IReadOnlyDictionary<string, double> parameters, double fallback)
    {
        var expression = Prepare(formula);
        if (expression == null) return fallback;
        foreach (var (name, value) in parameters) expression.Parameters[name] = value;
        return Run(formula, expression, fallback);
    }

    public float EvaluateFloat(string formula, float fallback, params ReadOnlySpan<(string Name, double Value)> parameters) =>
        (float)Evaluate(formula, fallback, parameters);

    /// <summary>The value rounded to the nearest integer (halves away from zero), clamped to the int range.</summary>
    public int EvaluateInt(string formula, int fallback, params ReadOnlySpan<(string Name, double Value)> parameters) =>
        (int)Math.Clamp(Math.Round(Evaluate(formula, fallback, parameters), MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);

    /// <summary>Whether the formula parses; logs nothing.</summary>
    public bool IsValid(string formula) => Parse(formula, report: false) != null;

    private Expression? Prepare(string formula)
    {
        var logical = Parse(formula, report: true);
        return logical == null ? null : new Expression(logical, _configuration, null, CultureInfo.InvariantCulture, null);
    }

    private LogicalExpression? Parse(string formula, bool report)
    {
        lock (_gate) return ParseLocked(formula, report);
    }

    private LogicalExpression? ParseLocked(string formula, bool report)
    {
        if (_parsed.TryGetValue(formula, out var cached)) return cached;
        LogicalExpression? logical = null;
        try
        {
            logical = LogicalExpressionFactory.Create(formula, _configuration.Parsing, CultureInfo.InvariantCulture, default);
        }
        catch (Exception e) when (e is NCalcException or FormatException or ArgumentException or InvalidOperationException)
        {
            if (report) Report(formula, "can not parse: " + e.Message);
        }
        _parsed[formula] = logical;
        return logical;
    }

    private double Run(string formula, Expression expression, double fallback)
    {
        object? result;
        try
        {
            result = expression.Evaluate();
        }
        catch (Exception e) when (e is NCalcException or FormatException or ArgumentException or InvalidCastException or InvalidOperationException or OverflowException)
        {
            Report(formula, e.Message);
            return fallback;
        }
        double value;
        try
        {
            value = Convert.ToDouble(result, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            Report(formula, "gives no number");
            return fallback;
        }
        if (double.IsFinite(value)) return value;
        Report(formula, "gives " + value.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private void Report(string formula, string message)
    {
        bool first;
        lock (_gate) first = _reported.Add(formula + "\n" + message);
        if (first)
            Log.Error($"ExpressionEvaluator : formula \"{formula}\" {message}; using the fallback value.");
    }
}
