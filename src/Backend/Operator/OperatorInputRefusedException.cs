namespace Backend.Operator;

/// <summary>An operator command whose value is outside what it accepts, whatever the accounts hold; the message says what is.</summary>
public sealed class OperatorInputRefusedException(string message) : OperatorRefusedException(message);
