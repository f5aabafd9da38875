using Engine.Core;
using Engine.UI;

namespace App.History;

/// <summary>One row of the history list: a status picture, a headline, a second line and the time.</summary>
public sealed class HistoryItem : Component
{
    public Image? indicationImage;

    public Picture? successSprite;

    public Picture? failedSprite;

    public Label? mainText;

    public Label? secondaryTxt;

    public Label? timeTxt;

    public void Set(bool success, string mainText, string secondaryText, string time)
    {
        indicationImage?.Picture = success ? successSprite : failedSprite;
        this.mainText?.Text = mainText;
        secondaryTxt?.Text = secondaryText;
        timeTxt?.Text = time;
    }
}
