namespace App.Session;

/// <summary>One point of the backend's rate history: when (UTC) and the INR per USDT offered then.</summary>
public readonly record struct RatePoint(DateTime Time, decimal Rate);
