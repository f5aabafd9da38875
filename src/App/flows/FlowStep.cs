namespace App.Flows;

/// <summary>One step of a flow file: its verb, its arguments and the line it came from.</summary>
public sealed record FlowStep(int Line, string Verb, IReadOnlyList<string> Arguments)
{
    public override string ToString() =>
        $"line {Line}: {Verb} {string.Join(' ', Arguments.Select(a => a.Contains(' ') || a.Length == 0 ? $"\"{a}\"" : a))}".TrimEnd();
}
