namespace App.Session;

/// <summary>One page of the statement, newest first, and the cursor of the page after it (null after the last).</summary>
public sealed class StatementPage
{
    public List<StatementEntry> Entries = [];

    public string? Next;

    /// <summary>Marks the page's newest transfer, so that a clear after the statement keeps anything newer; null when the page is empty.</summary>
    public string? Newest;
}
