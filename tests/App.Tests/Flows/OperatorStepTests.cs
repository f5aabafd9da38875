/*
 * Sets up a command that can finish only if frames run: the operator stores a task source in a
 * component, and the component's OnFrame completes it. A runner that blocked on the command
 * without stepping would never return.
 */
using App.Flows;
using App.Tests.Support;
using Engine.Core;
using Engine.UI.Automation;

namespace App.Tests.Flows;

// An operator step keeps the app's frames running: a command may wait on something only a frame does.
public sealed class OperatorStepTests : IDisposable
{
    private readonly AppTestFixture _app = new();
    private readonly StringWriter _output = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public async Task AnOperatorCommandThatNeedsAFrameToFinishGetsIt()
    {
        var frames = new GameObject("Frames").AddComponent<FrameSignal>();
        var runner = new FlowRunner(new UiDriver(_app.Runtime, _ => { }), new FlowClock(), _output)
        {
            Operator = new FrameWaitingOperator(frames),
        };

        // Run is synchronous, so it gets its own task, and the 60-second limit turns a hang into a
        // test failure.
        var passed = await Task.Run(() => runner.Run(FlowParser.Parse("operator sell"))).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.True(passed, _output.ToString());
        Assert.Contains("finished after a frame", _output.ToString());
    }

    private sealed class FrameSignal : Component
    {
        /// <summary>
        /// Null until the command starts, so earlier frames do nothing. Later frames find it
        /// already completed, which TrySetResult tolerates.
        /// </summary>
        public volatile TaskCompletionSource? Waiting;

        protected override void OnFrame() => Waiting?.TrySetResult();
    }

    private sealed class FrameWaitingOperator(FrameSignal frames) : IFlowOperator
    {
        public async Task<string> RunAsync(IReadOnlyList<string> arguments, CancellationToken ct = default)
        {
            // Continuing asynchronously keeps the rest of the command from running inside OnFrame.
            var frame = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            frames.Waiting = frame;
            await frame.Task;
            return "finished after a frame";
        }
    }
}
