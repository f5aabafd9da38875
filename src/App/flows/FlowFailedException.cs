namespace App.Flows;

/// <summary>A step that did not hold; the message names the step and what was on screen.</summary>
public sealed class FlowFailedException(string message) : Exception(message);
