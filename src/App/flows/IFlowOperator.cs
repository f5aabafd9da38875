namespace App.Flows;

/// <summary>Runs an operator command of the backend for a flow (credit a deposit, apply a verification link).</summary>
public interface IFlowOperator
{
    /// <summary>Runs the command and returns a one-line result; throws when the command is refused.</summary>
    Task<string> RunAsync(IReadOnlyList<string> arguments, CancellationToken ct = default);
}
