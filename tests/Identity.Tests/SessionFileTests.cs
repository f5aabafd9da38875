/*
 * Follows the session file through its life: written by a sign-up, read by a restore, deleted by a
 * sign-out or when its content is unusable. A restart is played by building a second IdentityAuth
 * on the same folder and calling RestoreAsync. Two tests put a folder at the file's path to make
 * reading, writing and removing fail, and read the outcome from the kit's log lines as well as
 * from CurrentUser.
 */
using Identity.Tests.Support;

namespace Identity.Tests;

public sealed class SessionFileTests : IdentityServiceTest
{
    [Fact]
    public async Task SessionFileHoldsTheUserButNoPasswordAndOnlyItsOwnerMayReadIt()
    {
        var user = await SignUpAsync(NewAuth());

        var text = await File.ReadAllTextAsync(SessionFile);
        Assert.Contains(user.UserId, text);
        Assert.Contains(user.Email, text);
        Assert.DoesNotContain(Password, text);
        // The session file must be the only file in the folder, so a temporary file left over from
        // saving would fail here.
        Assert.Equal([Path.GetFileName(SessionFile)], Directory.GetFiles(KitDirectory).Select(Path.GetFileName));
        // File.GetUnixFileMode is not supported on Windows, so the owner-only mode is checked on
        // other systems.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SessionFile));
        }
    }

    [Fact]
    public async Task ASecondInstanceOnTheSameFolderRestoresTheVerifiedUser()
    {
        var first = NewAuth();
        var user = await SignUpAsync(first);
        await user.SendEmailVerificationAsync();
        Assert.True(await Service.Operator.ApplyLatestVerificationLinkAsync(user.Email));
        first.Dispose();

        var restarted = NewAuth();
        // Building an instance does not sign anybody in; the saved user appears only once
        // RestoreAsync has run.
        Assert.Null(restarted.CurrentUser);
        await restarted.RestoreAsync();

        var restored = Assert.IsType<IdentityUser>(restarted.CurrentUser);
        Assert.Equal(user.UserId, restored.UserId);
        Assert.Equal(user.Email, restored.Email);
        Assert.True(restored.IsEmailVerified);
        Assert.True(restored.IsValid());
        // Past the service's limit of one mail every 30 seconds, so that the call shows the restored tokens work.
        Time.Advance(TimeSpan.FromSeconds(30));
        await restored.SendEmailVerificationAsync();
    }

    [Fact]
    public async Task RestoreWithoutASessionFileLeavesNobodySignedIn()
    {
        var auth = NewAuth();

        await auth.RestoreAsync();

        Assert.Null(auth.CurrentUser);
    }

    /// <summary>
    /// The cases fail at different depths: text that does not parse, valid JSON without a refresh
    /// token, and a complete record whose refresh token the service never issued. The last one can
    /// only be found out by asking the service.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"userId":"u1","email":"asha@example.com"}""")]
    [InlineData("""{"userId":"u1","email":"asha@example.com","refreshToken":"forged-token"}""")]
    public async Task UnusableSessionFileIsDeletedAndNobodyIsSignedIn(string content)
    {
        await File.WriteAllTextAsync(SessionFile, content);
        var auth = NewAuth();

        await auth.RestoreAsync();

        Assert.Null(auth.CurrentUser);
        Assert.False(File.Exists(SessionFile));
    }

    [Fact]
    public async Task SignOutDeletesTheSessionFileAndInvalidatesTheUser()
    {
        var auth = NewAuth();
        var user = await SignUpAsync(auth);
        Assert.True(File.Exists(SessionFile));

        auth.SignOut();

        Assert.False(File.Exists(SessionFile));
        Assert.Null(auth.CurrentUser);
        Assert.False(user.IsValid());
        // A fresh instance on the same folder shows that the sign-out also holds after a restart,
        // not just in the instance that made it.
        var restarted = NewAuth();
        await restarted.RestoreAsync();
        Assert.Null(restarted.CurrentUser);
    }

    // A folder where the session file cannot be written or removed (a full or read-only disk; here a folder stands
    // in its place) costs only the remembering: the sign-up and sign-in the service granted hold for this run, and
    // signing out still signs out.
    [Fact]
    public async Task ASessionFileThatCannotBeWrittenOrRemovedNeitherUndoesASignInNorBlocksTheSignOut()
    {
        // Creates a folder at the session file's own path with another folder inside it. A file
        // cannot be written over it, and because it is not empty a plain delete fails as well.
        Directory.CreateDirectory(Path.Combine(SessionFile, "in-the-way"));
        var lines = new List<string>();
        var auth = new IdentityAuth(OptionsLoggingTo(lines));

        var user = await SignUpAsync(auth);
        Assert.Same(user, auth.CurrentUser);
        Assert.True(user.IsValid());
        var signedIn = (await auth.SignInWithEmailAndPasswordAsync(user.Email, Password)).User;
        Assert.Same(signedIn, auth.CurrentUser);

        auth.SignOut();

        Assert.Null(auth.CurrentUser);
        Assert.False(signedIn.IsValid());
        // One line for each failed save: the sign-up's and the sign-in's.
        Assert.Equal(2, lines.Count(line => line.StartsWith("The sign-in could not be saved, so it lasts for this run only: ", StringComparison.Ordinal)));
        Assert.Contains(lines, line => line.StartsWith("The saved sign-in could not be removed; ", StringComparison.Ordinal));
        // The blocking folder is still the only entry, so the failed saves left no partial file
        // beside it.
        Assert.Equal([SessionFile], Directory.GetFileSystemEntries(KitDirectory));
        auth.Dispose();
    }

    [Fact]
    public async Task ASessionFileThatCannotBeReadSignsNobodyInAndTheUserCanSignInAgain()
    {
        // The account is created while the file can still be written; only then is the file
        // swapped for a folder, so that the restore meets something it cannot read.
        var user = await SignUpAsync(NewAuth());
        File.Delete(SessionFile);
        Directory.CreateDirectory(Path.Combine(SessionFile, "in-the-way"));
        var lines = new List<string>();
        var auth = new IdentityAuth(OptionsLoggingTo(lines));

        await auth.RestoreAsync();

        Assert.Null(auth.CurrentUser);
        Assert.Contains(lines, line => line.StartsWith("The saved sign-in could not be read; nobody is signed in: ", StringComparison.Ordinal));
        // The failed read must not spoil the instance: the same one still accepts a sign-in, even
        // though that cannot be saved either.
        var signedIn = (await auth.SignInWithEmailAndPasswordAsync(user.Email, Password)).User;
        Assert.Same(signedIn, auth.CurrentUser);
        auth.Dispose();
    }

    /// <summary>
    /// The base class's options plus a log that appends to the given list. Instances built from it
    /// bypass NewAuth, so each test disposes its own.
    /// </summary>
    private IdentityOptions OptionsLoggingTo(List<string> lines) => new()
    {
        ApiKey = LocalIdentityService.ApiKey,
        ProjectId = "usdtseller-local",
        EmulatorHost = Service.EmulatorHost,
        DataDirectory = KitDirectory,
        Time = Time,
        Log = lines.Add,
    };
}
