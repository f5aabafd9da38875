using Engine.Services;

namespace App.Bench;

/// <summary>
/// Counts the app's warnings and errors during an in-process run and prints the errors, so a figure measured while
/// something failed is seen as such; info lines are dropped, a long run would otherwise print thousands.
/// </summary>
internal sealed class ProblemLog(TextWriter output) : ILogSink
{
    private int _warnings;
    private int _errors;

    public int Warnings => Volatile.Read(ref _warnings);

    public int Errors => Volatile.Read(ref _errors);

    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Warning:
                Interlocked.Increment(ref _warnings);
                break;
            case LogLevel.Error:
                Interlocked.Increment(ref _errors);
                lock (output)
                {
                    output.WriteLine("app error: " + message);
                }

                break;
        }
    }
}
