namespace Dunmorrow.Engine.Synth;

/// <summary>What happens to the sound of notes that ring on past the last step.</summary>
public enum SequenceTail
{
    /// <summary>The render runs on until the last release has faded (a one-off phrase, an outro).</summary>
    Keep,
    /// <summary>The render ends exactly on the last step (an intro that hands over to a loop).</summary>
    Cut,
    /// <summary>What rings on is folded back onto the start, so the render loops without a seam.</summary>
    Wrap,
}
