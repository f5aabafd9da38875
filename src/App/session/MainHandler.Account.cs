using App.Shell;
using Engine.Tasks;
using VantryUI;

namespace App.Session;

// The account facades: the account screens reach the identity-service client only through these.
public sealed partial class MainHandler
{
    public void SignUp(string? email, string? password, string? confirmPass, Action? onFail, Action? onSuccess) =>
        firebaseHandler.SignUp(email, password, confirmPass, onFail, onSuccess);

    public void SendVerificationlink(Action? onFail, Action? onSuccess) =>
        StartRoutine(firebaseHandler.SendVerificationLink(onFail, onSuccess));

    /// <summary>Returns the running check, so that the caller can wait for it.</summary>
    public Routine CheckEmailVerified(Action? onFail, Action<bool>? onSuccess) =>
        StartRoutine(firebaseHandler.CheckEmailVerified(onFail, onSuccess));

    public void SendPasswordReset(string? email, Action? onFail, Action? onSuccess) =>
        StartRoutine(firebaseHandler.SendPasswordReset(email, onFail, onSuccess));

    public void SignIn(string? email, string? password, Action? onFail, Action? onSuccess) =>
        StartRoutine(firebaseHandler.SignIn(email, password, onFail, onSuccess));

    // The refresh runs on the client, which outlives the scene load, and lands in the main scene.
    public void NewUserCreated()
    {
        Fetch(null, () => { });
        UIManager.Instance?.QueuePop();
        LoadMenu();
    }

    public void LoadMenu() => Runtime.Scenes.Load(Constants.SceneName.Main);
}
