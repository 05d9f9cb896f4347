namespace Quillmere.Platform;

/// <summary>How a tween with several loops plays each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Odd loops run backwards, from the end value to the start value.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the last ended, adding the change once more.</summary>
    Incremental,
}
