using App.Flows;
using App.History;
using App.Shell;
using Engine.Core;
using Engine.Desktop;
using Engine.Services;
using Engine.UI;
using Engine.UI.Automation;

namespace App;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        CommandLine command;
        DesktopOptions window;
        try
        {
            command = CommandLine.Parse(args);
            window = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        try
        {
            return await RunAsync(command, window);
        }
        catch (DataFolderUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static async Task<int> RunAsync(CommandLine command, DesktopOptions window)
    {
        if (command.FlowPath is null)
        {
            // This thread opens the window (the slowest step before the first frame) and does little else before it:
            // the log is started and the app composed and its splash scene started on a thread of its own meanwhile,
            // which starts the thread pool and its timers too (on this thread all that held the window back by 20 ms).
            // The window then draws the splash, and the in-process services start once it is on screen (a window
            // that has drawn nothing, opened minimised say, holds them until it draws or closes): starting beside the
            // window's opening, they slowed it by 30-50 ms. The splash's wait runs from its start, as the window opens.
            var firstFrame = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var composing = OnThreadOfItsOwn(() => StartAppAsync(command, firstFrame.Task));
            try
            {
                var host = new DesktopHost(RuntimeOf(composing), window);
                host.FirstFrameDrawn += () => firstFrame.TrySetResult();
                host.Run();
            }
            catch (WindowUnavailableException e)
            {
                await ((Task)composing).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                Log.Error(e.Message);
                return 1;
            }
            finally
            {
                firstFrame.TrySetResult();
                await using var app = await composing;
            }

            return 0;
        }

        var flowData = command.DataDirectory is { } given ? new DataFolder(given) : FlowDataFolder.CreateTemporary();
        int exitCode;
        using (var fileLog = StartLogs(flowData, command.Verbose))
        {
            Console.Out.WriteLine($"Data folder of this run: {flowData.Path}");
            exitCode = await RunFlowAsync(command, flowData);
            Log.RemoveSink(fileLog);
        }

        if (command.DataDirectory is null)
        {
            FlowDataFolder.Finish(flowData, exitCode == 0, Console.Out);
        }

        return exitCode;
    }

    private static async Task<Runtime> RuntimeOf(Task<RunningApp> composing) => (await composing).Composition.Runtime;

    private static Task<T> OnThreadOfItsOwn<T>(Func<Task<T>> start)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(start().GetAwaiter().GetResult());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "App start",
        };
        thread.Start();
        return done.Task;
    }

    private static async Task<RunningApp> StartAppAsync(CommandLine command, Task firstFrame)
    {
        var data = command.DataDirectory is { } chosen ? new DataFolder(chosen) : DataFolder.Resolve();
        var fileLog = StartLogs(data, command.Verbose);

        // The log file opens with its first line: here rather than on the window's thread before the first frame,
        // where the first line cost 4 ms.
        Log.Debug($"The app's data folder is {data.Path}");
        AppComposition composition;
        try
        {
            composition = AppComposition.Start(new SystemClock(), data, servicesAfter: firstFrame);
        }
        catch
        {
            fileLog.Dispose();
            throw;
        }

        var app = new RunningApp(composition, fileLog);
        try
        {
            app.Composition.Runtime.StartScene();
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        return app;
    }

    private static FileLogSink StartLogs(DataFolder data, bool verbose)
    {
        var fileLog = new FileLogSink(data.LogsPath);
        Log.AddSink(new ConsoleLogSink(minimum: verbose ? LogLevel.Debug : LogLevel.Info));
        Log.AddSink(fileLog);
        return fileLog;
    }

    private static async Task<int> RunFlowAsync(CommandLine command, DataFolder data)
    {
        var clock = new FlowClock();
        // The flow sells and completes withdrawals with its operator's commands, in step with its own clock.
        await using var app = await AppComposition.CreateAsync(clock, data, workersByHand: true);

        // A flow's statements stay in its own data folder, out of the user's Downloads.
        app.Runtime.Services.Add(new StatementFolder(Directory.CreateDirectory(data.FilePath("statements")).FullName));

        var steps = FlowParser.Parse(await File.ReadAllTextAsync(command.FlowPath!), FlowVariables.ForThisRun());
        var flowOperator = app.Local is { } local ? new BackendFlowOperator(local.Operator) : null;
        if (command.Headless)
        {
            UiSystem.Of(app.Runtime).ScreenSize = new System.Numerics.Vector2(540, 1080);
            var headless = new FlowRunner(new UiDriver(app.Runtime, _ => { }), clock, Console.Out) { Operator = flowOperator };
            return headless.Run(steps) ? 0 : 1;
        }

        // In the window every frame the flow runs is also drawn, and screenshots are real.
        using var window = new ScriptedWindow(app.Runtime);
        var runner = new FlowRunner(new UiDriver(app.Runtime, _ => window.Present()), clock, Console.Out)
        {
            Operator = flowOperator,
            Screenshot = name => window.SaveScreenshot(Path.Combine(command.ScreenshotDirectory ?? Directory.GetCurrentDirectory(), name)),
        };
        return runner.Run(steps) ? 0 : 1;
    }

    // The composed app with Ctrl+C and SIGTERM closing its window, for as long as it runs, the garbage of its
    // start-up handed back once that has settled, and its log file.
    private sealed class RunningApp : IAsyncDisposable
    {
        private readonly ShutdownSignals _signals;
        private readonly CancellationTokenSource _closing = new();
        private readonly FileLogSink _fileLog;

        public RunningApp(AppComposition composition, FileLogSink fileLog)
        {
            Composition = composition;
            _fileLog = fileLog;
            _signals = new(composition.Runtime);
            _ = StartUpGarbage.CollectOnceSettledAsync(composition.ServicesReady, _closing.Token);
        }

        public AppComposition Composition { get; }

        public async ValueTask DisposeAsync()
        {
            await _closing.CancelAsync();
            _closing.Dispose();
            _signals.Dispose();
            await Composition.DisposeAsync();
            _fileLog.Dispose();
        }
    }
}
