namespace App.Session;

/// <summary>One page of the statement, newest first, and the cursor of the page after it (null after the last).</summary>
public sealed class StatementPage
{
    public List<StatementEntry> Entries = [];

    public string? Next;
}
