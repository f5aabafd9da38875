using System.Globalization;
using Engine.Services;

namespace App.History;

/// <summary>Writes a statement file under its day's name; a file of that name already there is kept and the new one numbered.</summary>
public static class StatementFile
{
    /// <summary>Saves <paramref name="csv"/> with a byte-order mark (so spreadsheets read it as UTF-8) and returns the path.</summary>
    public static string Save(string folder, DateTime localNow, string csv)
    {
        var stem = "usdt-seller-statement-" + localNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".csv");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem} ({n}).csv");
        }

        // Only the owner reads a statement: it lists payout accounts and amounts.
        AtomicFile.WriteAllText(path, "\uFEFF" + csv, ownerOnly: true);
        return path;
    }
}
