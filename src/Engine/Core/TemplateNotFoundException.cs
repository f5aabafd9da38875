/*
 * Raised when TemplateRegistry.Instantiate finds no builder; Path keeps the caller's untrimmed
 * spelling.
 */
namespace Engine.Core;

public sealed class TemplateNotFoundException(string path)
    : InvalidOperationException($"No template is registered at the resource path '{path}'.")
{
    public string Path { get; } = path;
}
