using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>The statistics screen's rows, refreshed from the store when the screen opens.</summary>
public sealed class StatManager : Component
{
    public List<StatsData> _dataList = new();
    public List<StatPanel> _panelList = new();

    protected internal override void OnFirstFrame() => SetStats();

    public void SetStats()
    {
        for (int i = 0; i < _panelList.Count; i++)
        {
            // A row without a listed statistic keeps whatever it shows.
            if (i >= _dataList.Count) break;
            _panelList[i].SetText(Scene.Store.GetCount(StoreKeys.Of(_dataList[i])));
        }
    }
}
