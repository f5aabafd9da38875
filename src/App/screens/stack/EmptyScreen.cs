/*
 * Gives a screen with no behaviour of its own, which reports each push and pop finished at once so
 * that the manager's queue moves on.
 */
namespace VantryUI;

public class EmptyScreen : Screen
{
    public override void OnSetup()
    {
    }

    public override void OnPush(Data? data) => PushFinished();

    public override void OnPop() => PopFinished();

    public override void OnFocus()
    {
    }

    public override void OnFocusLost()
    {
    }
}
