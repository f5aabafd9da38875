namespace Backend.Storage;

/// <summary>A write broke a uniqueness rule of the schema, usually because another request won a race.</summary>
internal sealed class StoreConflictException(string message, Exception inner) : Exception(message, inner);
