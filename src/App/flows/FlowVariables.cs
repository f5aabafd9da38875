using System.Globalization;

namespace App.Flows;

/// <summary>
/// Values a flow file can use as ${name}: ${run} is unique to each run, for fresh e-mail addresses, and
/// ${password} a password of this run that meets the app's password rule.
/// </summary>
public static class FlowVariables
{
    /// <summary>The shape of every ${password}, so a test can look for one in what the app printed.</summary>
    public const string PasswordPattern = @"Pw\d{17}!a";

    public static IReadOnlyDictionary<string, string> ForThisRun()
    {
        var run = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        return new Dictionary<string, string>
        {
            ["run"] = run,
            ["password"] = $"Pw{run}!a",
        };
    }
}
