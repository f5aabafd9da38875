using App.Shell;

namespace App.Session;

// The statement: every transfer the backend holds, a page at a time (the record carries only the newest 100).
public sealed partial class FirebaseHandler
{
    /// <summary>
    /// Reads one page of the statement: the first when <paramref name="before"/> is null, else the page that the
    /// previous one named. The hub's state is not touched; the page goes to <paramref name="onSuccess"/>.
    /// </summary>
    public void ReadStatementPage(string? before, Action? onFail, Action<StatementPage>? onSuccess) =>
        Request("Reading the statement", Constants.URLS.UserApi + "/transfers",
            u => before is null ? [Field("_id", u.UserId)] : [Field("_id", u.UserId), Field("before", before)],
            AccountJson.ReadStatementPage, page => onSuccess?.Invoke(page), onFail, onSuccess: null, logsBody: false);
}
