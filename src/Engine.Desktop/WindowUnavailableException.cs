namespace Engine.Desktop;

/// <summary>The window cannot open here (no display, a display nobody answers on, no OpenGL); the message says which.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
