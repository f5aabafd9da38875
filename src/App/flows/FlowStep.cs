namespace App.Flows;

/// <summary>One step of a flow file: its verb, its arguments and the line it came from.</summary>
public sealed record FlowStep(int Line, string Verb, IReadOnlyList<string> Arguments)
{
    /// <summary>The step as reported; typed text is left out, since it may be a password.</summary>
    public override string ToString()
    {
        var shown = Verb == "type"
            ? Arguments.Take(Arguments.Count - 1).Select(Quote).Append($"({Arguments[^1].Length} characters)")
            : Arguments.Select(Quote);
        return $"line {Line}: {Verb} {string.Join(' ', shown)}".TrimEnd();
    }

    private static string Quote(string argument) => argument.Contains(' ') || argument.Length == 0 ? $"\"{argument}\"" : argument;
}
