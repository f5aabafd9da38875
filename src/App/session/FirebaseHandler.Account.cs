using System.Collections;
using System.Text.RegularExpressions;
using App.Infrastructure;
using App.Shell;
using Engine.Core;
using Engine.Services;
using Engine.Tasks;
using Engine.UI;
using Identity;
using VantryUI;

namespace App.Session;

// The account side: readiness at start, routing on every change of sign-in state, and the account operations.
// Every operation ends with exactly one of its two callbacks, also after a validation error or a failure without
// a message, so a caller that disables its buttons always gets them back.
public sealed partial class FirebaseHandler
{
    internal const string PasswordRuleMessage =
        "Password must be at least 6 characters long and include at least one letter, one number, and one special character";

    internal const string PasswordResetSentMessage = "If an account exists for that address, a reset link is on its way.";

    private const float PasswordRuleToastSeconds = 5f;

    private const float PasswordResetToastSeconds = 5f;

    private static readonly Regex EmailRule = new(@"^[^@\s]+@[^@\s]+\.[^@\s]+$");

    private static readonly Regex PasswordRule = new(@"^(?=.*[A-Za-z])(?=.*\d)(?=.*[@$!%*?&])[A-Za-z\d@$!%*?&]{6,}$");

    public DependencyStatus dependencyStatus;

    public bool isFirebaseInited;

    public bool needSetVerificationTime;

    // Set while a routing step waits for the authentication scene to be built; the step runs again once it is.
    private bool routeAfterSceneLoad;

    public void SignUp(string? email, string? password, string? confirmPass, Action? onFail, Action? onSuccess)
    {
        var refusal = string.IsNullOrEmpty(email) ? ("Please enter email address to proceed", Toast.DefaultSeconds)
            : string.IsNullOrEmpty(password) ? ("Please enter password to proceed", Toast.DefaultSeconds)
            : string.IsNullOrEmpty(confirmPass) ? ("Please enter confirm password to proceed", Toast.DefaultSeconds)
            : !IsValidEmail(email) ? ("Please enter a valid email address", Toast.DefaultSeconds)
            : !IsValidPassword(password) ? (PasswordRuleMessage, PasswordRuleToastSeconds)
            : !ArePasswordsMatching(password, confirmPass) ? ("Please ensure both passwords match", Toast.DefaultSeconds)
            : ((string Text, float Seconds)?)null;
        if (refusal is { } toast)
        {
            Toasts.Show(toast.Text, toast.Seconds);
            onFail?.Invoke();
            return;
        }

        StartRoutine(SignUpTask(email!, password!, onFail, onSuccess));
    }

    public IEnumerator SendVerificationLink(Action? onFail, Action? onSuccess)
    {
        needSetVerificationTime = true;
        Log.Info("Sending verification email");
        if (user is null)
        {
            Log.Error("Sending verification email : No user is signed in.");
            needSetVerificationTime = false;
            onFail?.Invoke();
            yield break;
        }

        var send = user.SendEmailVerificationAsync();
        yield return new WaitUntil(() => send.IsCompleted);
        if (send.IsCanceled)
        {
            Log.Error("Sending verification email : verificationTask cancelled");
            needSetVerificationTime = false;
            onFail?.Invoke();
            yield break;
        }

        if (send.IsFaulted)
        {
            if (FailureMessage(send) is { } message)
            {
                Log.Error("Sending verification email : " + message);
            }

            needSetVerificationTime = false;
            onFail?.Invoke();
            yield break;
        }

        Log.Info("Sending verification email success");
        RecordVerificationTimeIfPending();
        onSuccess?.Invoke();
    }

    public IEnumerator CheckEmailVerified(Action? onFail, Action<bool>? onSuccess)
    {
        Log.Info("Checking email verification status");
        var current = auth?.CurrentUser;
        if (current is null)
        {
            Log.Error("Checking email verification status failed : No user is signed in.");
            onFail?.Invoke();
            yield break;
        }

        var reload = current.ReloadAsync();
        yield return new WaitUntil(() => reload.IsCompleted);
        if (reload.IsCanceled)
        {
            Log.Error("Checking email verification status failed : task cancelled");
            onFail?.Invoke();
            yield break;
        }

        if (reload.IsFaulted)
        {
            if (FailureMessage(reload) is { } message)
            {
                Log.Error("Checking email verification status failed : " + message);
            }

            onFail?.Invoke();
            yield break;
        }

        var verified = (user ?? current).IsEmailVerified;
        Log.Info("Checking email verification status success : " + verified);
        onSuccess?.Invoke(verified);
    }

    public IEnumerator SignIn(string? email, string? password, Action? onFail, Action? onSuccess)
    {
        var refusal = string.IsNullOrEmpty(email) ? ("Please enter email address to proceed", Toast.DefaultSeconds)
            : string.IsNullOrEmpty(password) ? ("Please enter password to proceed", Toast.DefaultSeconds)
            : !IsValidEmail(email) ? ("Please enter a valid email address", Toast.DefaultSeconds)
            : !IsValidPassword(password) ? (PasswordRuleMessage, PasswordRuleToastSeconds)
            : ((string Text, float Seconds)?)null;
        if (refusal is { } toast)
        {
            Toasts.Show(toast.Text, toast.Seconds);
            onFail?.Invoke();
            yield break;
        }

        Log.Info("Signing in");
        var signIn = new AccountOutcome();
        yield return Await(Start(a => a.SignInWithEmailAndPasswordAsync(email!, password!)), "Signing up : task cancelled", "Signing in", signIn);
        if (signIn.Result is not { } signedIn)
        {
            onFail?.Invoke();
            yield break;
        }

        onSuccess?.Invoke();
        Log.Info("Signing in success");
        StartedOffline = false;
        Toasts.Show("SignIn completed");
        user = signedIn.User;
    }

    /// <summary>
    /// Asks for a password-reset mail. The toast is the same whether or not the address has an account (a service that
    /// says EMAIL_NOT_FOUND is answered like one that mails), so the form tells nobody which addresses are registered.
    /// </summary>
    public IEnumerator SendPasswordReset(string? email, Action? onFail, Action? onSuccess)
    {
        var address = email?.Trim() ?? "";
        var refusal = address.Length == 0 ? "Please enter email address to proceed"
            : !IsValidEmail(address) ? "Please enter a valid email address"
            : null;
        if (refusal is not null)
        {
            Toasts.Show(refusal);
            onFail?.Invoke();
            yield break;
        }

        Log.Info("Asking for a password reset mail");
        var send = auth is null
            ? Task.FromException(new IdentityException(IdentityErrorCodes.NotConfigured))
            : auth.SendPasswordResetEmailAsync(address);
        yield return new WaitUntil(() => send.IsCompleted);
        var failure = send.Exception?.InnerException as IdentityException;
        if (send.IsCompletedSuccessfully || failure?.Code == IdentityErrorCodes.EmailNotFound)
        {
            Toasts.Show(PasswordResetSentMessage, PasswordResetToastSeconds);
            onSuccess?.Invoke();
            yield break;
        }

        var message = FailureMessage(send) ?? "task cancelled";
        Toasts.Show("Sending the reset link : " + message);
        Log.Error("Sending the reset link : " + message);
        onFail?.Invoke();
    }

    public void SignOut() => auth?.SignOut();

    protected override void OnStarted()
    {
        isFirebaseInited = false;
        StartRoutine(InitFirebase());
    }

    protected override void OnDestroyed()
    {
        // Only a test run ends the client before the process; a later runtime must not get this one's events.
        if (auth is not null)
        {
            auth.StateChanged -= AuthStateChanged;
        }
    }

    private IEnumerator InitFirebase()
    {
        if (isFirebaseInited)
        {
            yield break;
        }

        var check = IdentityApp.CheckAndFixDependenciesAsync();
        yield return new WaitUntil(() => check.IsCompleted);
        dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableInvalid;
        if (dependencyStatus != DependencyStatus.Available)
        {
            Toasts.Show("Something wrong. Please try again later");
            isFirebaseInited = false;
            Log.Error("Could not resolve all Firebase dependencies: " + dependencyStatus);
            yield break;
        }

        isFirebaseInited = true;
        auth = IdentityAuth.DefaultInstance;
        if (auth.CurrentUser is { } restored)
        {
            var reload = restored.ReloadAsync();
            yield return new WaitUntil(() => reload.IsCompleted);

            // The kit keeps the saved user with the verified flag last known, so a verified user still reaches the
            // main scene; the pages learn there that no data can come yet.
            StartedOffline = reload.Exception?.InnerException is IdentityException { Code: IdentityErrorCodes.NetworkError };
        }

        yield return new WaitUntil(() => MainHandler.Instance.SplashShown);
        auth.StateChanged += AuthStateChanged;
        Log.Info("Firebase inited");
    }

    // Raised on a thread-pool thread: nothing here may touch state, it only hands the step to the main thread.
    private void AuthStateChanged(object? sender, EventArgs eventArgs) =>
        MainThreadDispatcher.Enqueue(RouteSignInState);

    private void RouteSignInState()
    {
        if (IsDestroyed)
        {
            return;
        }

        Log.Info("user is null : " + (user is null));
        var current = auth?.CurrentUser;

        // A different signed-in user than the one remembered (a sign-in as someone else after a sign-out) is the
        // one to route by; and a remembered user with nobody signed in means signed out.
        if (current is not null && !ReferenceEquals(current, user))
        {
            user = current;
        }

        if (current is null || user is null || string.IsNullOrEmpty(user.UserId))
        {
            var data = new Screen.Data();
            data.Add("isSignUp", true);
            Push(Constants.UIScreenIds.SignUp, data);
            return;
        }

        var isUserValid = current.IsValid();
        var signedIn = isUserValid & string.Equals(current.Email, user.Email, StringComparison.Ordinal);
        Log.Info("isUserValid : " + isUserValid);
        Log.Info("signedIn : " + signedIn);
        if (signedIn)
        {
            Log.Info("user.IsEmailVerified : " + user.IsEmailVerified);
            if (user.IsEmailVerified)
            {
                LoadMenu();
                return;
            }

            RecordVerificationTimeIfPending();
            ShowEmailVerificationPopup();
            return;
        }

        Push(Constants.UIScreenIds.SignIn, null);
    }

    // The screen manager lives in the authentication scene; routing from a scene without one (after a logout in
    // the main scene) goes there first and routes again once it is built.
    private void Push(Screen.Id id, Screen.Data? data)
    {
        if (Component.IsAlive(UIManager.Instance))
        {
            UIManager.Instance.QueuePush(id, data);
            return;
        }

        if (routeAfterSceneLoad)
        {
            return;
        }

        routeAfterSceneLoad = true;
        Log.Info($"No screen manager in scene '{Runtime.Scenes.ActiveScene.Name}'; loading {Constants.SceneName.Authentication}");
        Runtime.Scenes.SceneLoaded += RouteAfterSceneLoad;
        Runtime.Scenes.Load(Constants.SceneName.Authentication);
    }

    private void RouteAfterSceneLoad(Scene scene)
    {
        Runtime.Scenes.SceneLoaded -= RouteAfterSceneLoad;
        routeAfterSceneLoad = false;
        if (!Component.IsAlive(UIManager.Instance))
        {
            Log.Error($"Scene '{scene.Name}' has no screen manager; the account screens cannot be shown.");
            return;
        }

        RouteSignInState();
    }

    private IEnumerator SignUpTask(string email, string password, Action? onFail, Action? onSuccess)
    {
        Log.Info("Signing up");
        var signUp = new AccountOutcome();
        yield return Await(Start(a => a.CreateUserWithEmailAndPasswordAsync(email, password)), "Signing up : SignupTask cancelled", "Signing up", signUp);
        if (signUp.Result is not { } signedUp)
        {
            onFail?.Invoke();
            yield break;
        }

        Log.Info("Signing up success");
        StartedOffline = false;
        user = signedUp.User;
        onSuccess?.Invoke();
        yield return SendVerificationLink(() => Toasts.Show("Cannot send email. Please try again later"), null);
    }

    // Sign-in and sign-up end alike: a cancellation and a failure are toasted and logged in the screens' words, and
    // only a success leaves its result in the outcome.
    private static IEnumerator Await(Task<AuthResult> task, string cancelledText, string failurePrefix, AccountOutcome outcome)
    {
        yield return new WaitUntil(() => task.IsCompleted);
        if (task.IsCanceled)
        {
            Toasts.Show(cancelledText);
            Log.Error(cancelledText);
            yield break;
        }

        if (task.IsFaulted)
        {
            if (FailureMessage(task) is { } message)
            {
                Toasts.Show(failurePrefix + " : " + message);
                Log.Error(failurePrefix + " : " + message);
            }

            yield break;
        }

        outcome.Result = task.Result;
    }

    // An operation asked for before the client is ready fails like any other, so its caller still gets onFail.
    private Task<AuthResult> Start(Func<IdentityAuth, Task<AuthResult>> operation) =>
        auth is null
            ? Task.FromException<AuthResult>(new IdentityException(IdentityErrorCodes.NotConfigured))
            : operation(auth);

    private void RecordVerificationTimeIfPending()
    {
        if (!needSetVerificationTime)
        {
            return;
        }

        needSetVerificationTime = false;
        MainHandler.Instance.SetVerificationTime();
    }

    private void LoadMenu() => Runtime.Scenes.Load(Constants.SceneName.Main);

    private void ShowEmailVerificationPopup() => Push(Constants.UIScreenIds.EmailVerifcation, null);

    private static string? FailureMessage(Task task) =>
        task.Exception?.InnerException?.Message is { Length: > 0 } message ? message : null;

    private static bool IsValidEmail(string email) => MatchesWholeText(EmailRule, email);

    private static bool IsValidPassword(string password) => MatchesWholeText(PasswordRule, password);

    // "$" also matches before a final line break, so a match must also cover the whole text.
    private static bool MatchesWholeText(Regex rule, string text) => rule.Match(text) is { Success: true } match && match.Length == text.Length;

    private static bool ArePasswordsMatching(string password, string confirmPass) =>
        string.Equals(password, confirmPass, StringComparison.Ordinal);

    private sealed class AccountOutcome
    {
        public AuthResult? Result { get; set; }
    }
}
