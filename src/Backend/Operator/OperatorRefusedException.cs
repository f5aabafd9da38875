namespace Backend.Operator;

/// <summary>An operator command that the account's state does not allow; the message says why.</summary>
public class OperatorRefusedException(string message) : Exception(message);
