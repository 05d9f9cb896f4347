using System.Globalization;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>One row of the statistics screen: a caption and its number.</summary>
public sealed class StatPanel : Component
{
    public TextLabel? _txtStat;
    public TextLabel? _txtVal;

    public void SetText(int value)
    {
        if (_txtVal != null) _txtVal.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetText(string statName, int value)
    {
        if (_txtStat != null) _txtStat.Text = statName;
        SetText(value);
    }
}
