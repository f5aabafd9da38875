using System.Collections;
using App.Shell;
using Engine.Services;

namespace App.Session;

// The statement: every transfer the backend holds, a page at a time (the record carries only the newest 100).
public sealed partial class FirebaseHandler
{
    /// <summary>
    /// Reads one page of the statement: the first when <paramref name="before"/> is null, else the page that the
    /// previous one named. The hub's state is not touched; the page goes to <paramref name="onSuccess"/>.
    /// </summary>
    public void ReadStatementPage(string? before, Action? onFail, Action<StatementPage>? onSuccess) =>
        Begin(ReadStatementPageCor(before, onFail, onSuccess), onFail);

    private IEnumerator ReadStatementPageCor(string? before, Action? onFail, Action<StatementPage>? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Reading the statement", Constants.URLS.UserApi + "/transfers",
            u => before is null ? [Field("_id", u.UserId)] : [Field("_id", u.UserId), Field("before", before)], logsBody: false);
        if (reply.Succeeded && Read(reply.Body, AccountJson.ReadStatementPage) is { } page)
        {
            Log.Info("success Reading the statement");
            onSuccess?.Invoke(page);
            yield break;
        }

        onFail?.Invoke();
    }
}
