using Engine.Core;
using Engine.UI;

namespace App.Shell;

/// <summary>The bottom tabs: one page, one highlighted tab and one heading at a time.</summary>
public sealed class NavBar : Component
{
    public NavItem[] navItem = [];

    public GameObject[] pages = [];

    public string[] pageHeadings = [];

    public Label? headingText;

    public void OnClickTab(int index)
    {
        for (var i = 0; i < navItem.Length; i++)
        {
            navItem[i].Activate(i == index);
        }

        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == index);
        }

        if (headingText is not null)
        {
            headingText.Text = pageHeadings[index];
        }
    }
}
