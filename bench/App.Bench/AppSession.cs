using System.Numerics;
using App.Flows;
using App.Session;
using App.Shell;
using Engine.Services;
using Engine.UI;
using Engine.UI.Automation;

namespace App.Bench;

/// <summary>
/// The app composed in this process as it starts by default (the backend and identity service in-process on
/// 127.0.0.1, a fresh data folder), headless on a flow clock, with a new user signed up, verified and on the main
/// scene after its first refresh.
/// </summary>
internal sealed class AppSession : IAsyncDisposable
{
    // The account flow a new user goes through, as the end-to-end flow plays it.
    private const string SignUpFlow = """
        wait-for "Create your account"
        type "you@example.com" "bench${run}@example.com"
        type "At least 6 characters" "${password}"
        type "Type the password again" "${password}"
        tap "Create account"
        wait-for "Verify your email"
        operator verify-latest "bench${run}@example.com"
        wait 7
        wait-for HomePage 30
        """;

    private AppSession(AppComposition app, FlowClock clock, UiDriver driver, string dataPath)
    {
        App = app;
        Clock = clock;
        Driver = driver;
        DataPath = dataPath;
    }

    public AppComposition App { get; }

    public FlowClock Clock { get; }

    public UiDriver Driver { get; }

    private string DataPath { get; }

    public static async Task<AppSession> StartSignedInAsync(string dataPath)
    {
        var clock = new FlowClock();
        var app = await AppComposition.CreateAsync(clock, new DataFolder(dataPath));
        UiSystem.Of(app.Runtime).ScreenSize = new Vector2(540, 1080);
        var driver = new UiDriver(app.Runtime, clock.Skip);
        var session = new AppSession(app, clock, driver, dataPath);

        var report = new StringWriter();
        var runner = new FlowRunner(driver, clock, report) { Operator = new BackendFlowOperator(app.Local!.Operator) };
        if (!runner.Run(FlowParser.Parse(SignUpFlow, FlowVariables.ForThisRun())))
        {
            await session.DisposeAsync();
            throw new InvalidOperationException("Signing up in the app failed:" + Environment.NewLine + report);
        }

        session.StepUntil(() => MainHandler.Instance.UserData is not null, TimeSpan.FromSeconds(20), "the first refresh");
        return session;
    }

    /// <summary>Runs frames without skipping time until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, TimeSpan limit, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit)
            {
                throw new TimeoutException($"Waited {limit.TotalSeconds:0} s for {what}.");
            }

            Thread.Sleep(1);
            Driver.Step(0);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"The benchmark's data folder {DataPath} stays: {e.Message}");
        }
    }
}
