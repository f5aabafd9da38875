namespace App.Flows;

/// <summary>Values a flow file can use as ${name}: ${run} is unique to each run, for fresh e-mail addresses.</summary>
public static class FlowVariables
{
    public static IReadOnlyDictionary<string, string> ForThisRun() => new Dictionary<string, string>
    {
        ["run"] = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture),
    };
}
