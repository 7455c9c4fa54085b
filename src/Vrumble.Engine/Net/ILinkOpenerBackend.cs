namespace Vrumble.Engine;

/// <summary>Hands an already checked link to whatever opens it (the system opener, or a recorder).</summary>
public interface ILinkOpenerBackend
{
    /// <summary>Opens <paramref name="url"/>; returns false when it could not be handed over.</summary>
    bool Open(string url);
}
