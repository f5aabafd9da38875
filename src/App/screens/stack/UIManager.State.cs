namespace VantryUI;

public sealed partial class UIManager
{
    private enum State
    {
        Ready = 0,

        // A pushed screen has not yet reported its push finished.
        Push = 1,

        // A popped screen has not yet reported its pop finished.
        Pop = 2,
    }
}
