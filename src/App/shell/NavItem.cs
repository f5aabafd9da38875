using Engine.Core;
using Engine.UI;

namespace App.Shell;

/// <summary>One tab of the navigation bar: a highlight behind it and an icon for each state.</summary>
public sealed class NavItem : Component
{
    public Image? tabImg;

    public GameObject? disabledIcon;

    public GameObject? enabledIcon;

    public void Activate(bool activate)
    {
        if (tabImg is not null)
        {
            tabImg.Color = tabImg.Color.WithOpacity(activate ? 1f : 0f);
        }

        enabledIcon?.SetActive(activate);
        disabledIcon?.SetActive(!activate);
    }
}
