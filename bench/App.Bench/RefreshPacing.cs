namespace App.Bench;

/// <summary>How the refresh benchmark runs frames while a cycle waits for its replies.</summary>
internal enum RefreshPacing
{
    /// <summary>Frame after frame with no rest: the cycle's own cost, with no frame to wait for.</summary>
    BackToBack,

    /// <summary>A frame every sixtieth of a second, as the window runs the main scene.</summary>
    SixtyHertz,
}
