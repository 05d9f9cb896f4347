using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Raises the holder of the page on view and lowers the others.</summary>
public sealed class TowerCharManager : Component
{
    public List<TowerCharHolder> _towersList = new();
    public PageBrowser? _browser;

    protected internal override void OnCreated() { _browser = Node.GetComponent<PageBrowser>(); }

    public void ChangeTowerPage()
    {
        int index = _browser?._index ?? -1;
        for (int i = 0; i < _towersList.Count; i++)
        {
            if (i == index) _towersList[i].GoUp();
            else _towersList[i].GoDown();
        }
    }
}
