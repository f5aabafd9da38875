/*
 * Checks when StateChanged is raised, for whom and on which thread. Each test attaches
 * StateRecorder handlers, reads the first notification, which reports the current state, and then
 * acts on the instance and reads what follows. NextAsync waits for a notification, and Unread
 * shows that no extra ones arrived. Reading the first one before acting matters, or it would be
 * taken for the result of the action.
 */
using Identity.Tests.Support;

namespace Identity.Tests;

public sealed class StateChangedTests : IdentityServiceTest
{
    [Fact]
    public async Task EachNewSubscriberIsToldOnceOnAPoolThreadThenOnEverySignInAndSignOut()
    {
        var auth = NewAuth();
        var early = new StateRecorder();
        var late = new StateRecorder();
        var subscriber = SubscribeOnOwnThread(auth, early);

        var first = await early.NextAsync();
        Assert.Null(first.UserId);
        Assert.True(first.OnThreadPool);
        // The subscriber ran on a thread of its own, so a different id shows that the handler was
        // not called from inside the subscription.
        Assert.NotEqual(subscriber, first.ThreadId);

        var user = await SignUpAsync(auth);
        Assert.Equal(user.UserId, (await early.NextAsync()).UserId);

        // Subscribes after the sign-up, so its first notification must already name the user and
        // not begin with a signed-out state.
        SubscribeOnOwnThread(auth, late);
        Assert.Equal(user.UserId, (await late.NextAsync()).UserId);

        auth.SignOut();
        Assert.Null((await early.NextAsync()).UserId);
        Assert.Null((await late.NextAsync()).UserId);
        Assert.Equal(0, early.Unread);
        Assert.Equal(0, late.Unread);
    }

    [Fact]
    public async Task TokenRenewalAndReloadRaiseNothing()
    {
        var auth = NewAuth();
        var user = await SignUpAsync(auth);
        var recorder = new StateRecorder();
        auth.StateChanged += recorder.Handle;
        Assert.Equal(user.UserId, (await recorder.NextAsync()).UserId);

        // After two hours the reload has to work with an expired token, and the forced refresh
        // adds another renewal; neither changes who is signed in.
        Time.Advance(TimeSpan.FromHours(2));
        await user.ReloadAsync();
        await user.GetIdTokenAsync(forceRefresh: true);
        auth.SignOut();

        // Notifications arrive in order, so anything raised by the renewals would come before the sign-out's.
        Assert.Null((await recorder.NextAsync()).UserId);
        Assert.Equal(0, recorder.Unread);
    }

    [Fact]
    public async Task SigningInAsAnotherUserIsReportedAsAChange()
    {
        var auth = NewAuth();
        await SignUpAsync(NewAuth(), "second@example.com");
        var first = await SignUpAsync(auth, "first@example.com");
        var recorder = new StateRecorder();
        auth.StateChanged += recorder.Handle;
        Assert.Equal(first.UserId, (await recorder.NextAsync()).UserId);

        var second = (await auth.SignInWithEmailAndPasswordAsync("second@example.com", Password)).User;

        // The switch gives one step, straight to the second user: a signed-out notification in
        // between would be read here with a null id and fail.
        Assert.Equal(second.UserId, (await recorder.NextAsync()).UserId);
    }

    [Fact]
    public async Task UnsubscribedHandlerIsNotToldOfLaterChanges()
    {
        var auth = NewAuth();
        var leaving = new StateRecorder();
        var staying = new StateRecorder();
        auth.StateChanged += leaving.Handle;
        auth.StateChanged += staying.Handle;
        // Both first notifications are taken before the unsubscribing, so anything later found
        // unread by the leaving recorder must come from the sign-up.
        await leaving.NextAsync();
        await staying.NextAsync();

        auth.StateChanged -= leaving.Handle;
        await SignUpAsync(auth);

        // Waiting for the remaining subscriber first makes sure the sign-up has been announced
        // before the other is checked for silence.
        Assert.NotNull((await staying.NextAsync()).UserId);
        Assert.Equal(0, leaving.Unread);
    }

    /// <summary>
    /// Subscribes on a new thread that is not from the pool and returns its id for comparison. Join
    /// makes sure the handler is attached before the caller goes on.
    /// </summary>
    private static int SubscribeOnOwnThread(IdentityAuth auth, StateRecorder recorder)
    {
        var thread = new Thread(() => auth.StateChanged += recorder.Handle);
        thread.Start();
        thread.Join();
        return thread.ManagedThreadId;
    }
}
