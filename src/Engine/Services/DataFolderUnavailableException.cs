namespace Engine.Services;

/// <summary>The data folder cannot be made or chosen here (a read-only or full disk, no right to it, no place known); the message says which folder and why.</summary>
public sealed class DataFolderUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
