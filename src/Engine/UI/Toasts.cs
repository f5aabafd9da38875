using Engine.Core;

namespace Engine.UI;

/// <summary>Shows a toast through the current runtime's toast service.</summary>
public static class Toasts
{
    public static void Show(string text, float seconds = Toast.DefaultSeconds) =>
        Runtime.Current.Services.GetOrAdd(() => new ToastService()).Show(text, seconds);
}
