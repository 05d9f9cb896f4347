namespace Quillmere.Platform;

/// <summary>The sorting layers, back to front. Unknown names draw with "Default".</summary>
public static class SortingLayers
{
    public static readonly string[] Names = { "Sky", "Background", "Default", "Platforms", "Items", "Player", "Forground", "Effects" };

    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(Names, name);
        return i >= 0 ? i : Array.IndexOf(Names, "Default");
    }
}
