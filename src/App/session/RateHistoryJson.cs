using System.Globalization;
using System.Text.Json;

namespace App.Session;

/// <summary>
/// Reads the reply of the rate history: a JSON array of <c>{"time": "2026-12-01T12:00:00Z", "rate": 88.5}</c>, oldest
/// first. Anything that does not fit throws a <see cref="JsonException"/> that never quotes the reply.
/// </summary>
public static class RateHistoryJson
{
    public static IReadOnlyList<RatePoint> Read(string body)
    {
        using var document = JsonDocument.Parse(body);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("the rate history is not a JSON array");
        }

        var points = new List<RatePoint>(document.RootElement.GetArrayLength());
        foreach (var item in document.RootElement.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String
                || !DateTime.TryParse(time.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)
                || !item.TryGetProperty("rate", out var rate) || !rate.TryGetDecimal(out var value) || value <= 0)
            {
                throw new JsonException("a point of the rate history has no valid time and rate");
            }

            points.Add(new RatePoint(at, value));
        }

        return points;
    }
}
