namespace Quillmere.Platform;

/// <summary>The sorting layers, back to front. Unknown names draw with "Default".</summary>
public static class SortingLayers
{
    // "Forground" scenery is nearer than the background but still behind the pillars, items and the character: a cloud
    // drifting over a pillar top or over the character would hide what the player must read.
    public static readonly string[] Names = { "Sky", "Background", "Forground", "Default", "Platforms", "Items", "Player", "Effects" };

    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(Names, name);
        return i >= 0 ? i : Array.IndexOf(Names, "Default");
    }
}
