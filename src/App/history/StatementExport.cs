using System.Collections;
using App.Infrastructure;
using App.Session;
using Engine.Core;
using Engine.Services;
using Engine.Tasks;
using Engine.UI;

namespace App.History;

/// <summary>
/// Saves every transfer the backend holds as a CSV statement, usdt-seller-statement-YYYY-MM-DD.csv in the Downloads
/// folder (or the data folder), tells the user where and puts the path on the clipboard. Sits on an object that stays
/// active, so an export goes on when the user leaves the history page.
/// </summary>
public sealed class StatementExport : Component
{
    private const float SavedToastSeconds = 6f;

    // A cursor that does not move on would page for ever; a million transfers is far beyond any account.
    private const int MaxPages = 10_000;

    /// <summary>Covers the history page while an export runs.</summary>
    public GameObject? touchDisabler;

    public bool IsRunning { get; private set; }

    /// <summary>
    /// Starts an export; <paramref name="onSaved"/> runs once the file is written, with the mark of the newest transfer
    /// the file holds (null when it holds none). Nothing starts while one runs.
    /// </summary>
    public void Export(Action<string?>? onSaved = null)
    {
        if (IsRunning || MainHandler.Instance.firebaseHandler is not { } client)
        {
            return;
        }

        IsRunning = true;
        touchDisabler?.SetActive(true);
        StartRoutine(ExportCor(client, onSaved));
    }

    private IEnumerator ExportCor(FirebaseHandler client, Action<string?>? onSaved)
    {
        var entries = new List<StatementEntry>();
        string? before = null;
        string? newest = null;
        var complete = false;
        for (var pages = 0; pages < MaxPages; pages++)
        {
            var ended = false;
            StatementPage? page = null;
            client.ReadStatementPage(before, () => ended = true, p => (page, ended) = (p, true));
            yield return new WaitUntil(() => ended);
            if (page is null)
            {
                Finish("The statement could not be loaded. Check your connection and try again");
                yield break;
            }

            if (pages == 0)
            {
                newest = page.Newest;
            }

            entries.AddRange(page.Entries);
            if (page.Next is null)
            {
                complete = true;
                break;
            }

            if (page.Next == before)
            {
                break;
            }

            before = page.Next;
        }

        // A statement cut short must not be saved as the whole one: "Export and clear" would then clear what it lacks.
        if (!complete)
        {
            Log.Error($"Error: the statement's pages did not end (the cursor {before} repeated, or {MaxPages} pages were read)");
            Finish("The statement could not be loaded. Check your connection and try again");
            yield break;
        }

        var zone = Runtime.Services.TryGet<TimeZoneInfo>() ?? TimeZoneInfo.Local;
        var folder = Runtime.Services.TryGet<StatementFolder>() ?? StatementFolder.Resolve(Runtime.Services.Get<DataFolder>());
        string path;
        try
        {
            path = StatementFile.Save(folder.Path, TrustedTimeSource.Instance.Now, StatementCsv.Write(entries, zone));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Error: the statement could not be written to {folder.Path}: {e.Message}");
            Finish("The statement could not be saved in " + folder.Path);
            yield break;
        }

        Log.Info($"Statement of {entries.Count} transfers saved to {path}");
        Runtime.Services.TryGet<IClipboard>()?.SetPlainText("Statement", path);
        Finish("Statement saved to " + path + " (path copied)", SavedToastSeconds);
        onSaved?.Invoke(newest);
    }

    private void Finish(string toast, float? seconds = null)
    {
        IsRunning = false;
        touchDisabler?.SetActive(false);
        if (seconds is { } shown)
        {
            Toasts.Show(toast, shown);
        }
        else
        {
            Toasts.Show(toast);
        }
    }

    protected override void OnDeactivated()
    {
        IsRunning = false;
        touchDisabler?.SetActive(false);
    }
}
