namespace Engine.UI;

/// <summary>A one-line message shown for a number of seconds.</summary>
public sealed record Toast(string Text, float Seconds)
{
    public const float DefaultSeconds = 3.5f;
}
