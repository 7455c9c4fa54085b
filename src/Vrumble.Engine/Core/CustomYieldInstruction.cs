namespace Vrumble.Engine;

/// <summary>A yield instruction whose routine resumes once <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction
{
    /// <summary>True while the routine that yielded this must stay suspended.</summary>
    public abstract bool keepWaiting { get; }

    /// <summary>Called when a routine yields this; a request can start itself here.</summary>
    protected internal virtual void OnYielded() { }
}
