namespace Engine.UI;

/// <summary>Back-key components in the order they became active; the back key goes to the most recent.</summary>
public sealed class BackKeyStack
{
    private readonly List<BackKey> _stack = [];

    public BackKey? Top => _stack.Count > 0 ? _stack[^1] : null;

    internal void Push(BackKey handler)
    {
        _stack.Remove(handler);
        _stack.Add(handler);
    }

    internal void Remove(BackKey handler) => _stack.Remove(handler);

    /// <summary>Raises the click of the button on the topmost back-key component's object, if there is one.</summary>
    public bool PressBack()
    {
        if (Top is not { } top)
        {
            return false;
        }

        top.GetComponent<Button>()?.Click();
        return true;
    }
}
