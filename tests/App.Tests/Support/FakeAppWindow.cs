using Engine.Services;

namespace App.Tests.Support;

/// <summary>A window whose focus the test moves: <see cref="Leave"/> puts it in the background, <see cref="Return"/> brings it back.</summary>
public sealed class FakeAppWindow : IAppWindow
{
    public bool IsFocused { get; private set; } = true;

    public string Title { get; set; } = "USDT Seller";

    public event Action? FocusGained;

    public void Leave() => IsFocused = false;

    public void Return()
    {
        IsFocused = true;
        FocusGained?.Invoke();
    }
}
