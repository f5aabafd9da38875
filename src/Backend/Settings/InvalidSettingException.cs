namespace Backend.Settings;

/// <summary>A setting whose value the service refuses to start with; the message names the key and what it takes.</summary>
public sealed class InvalidSettingException(string message) : Exception(message);
