namespace Quorrel.Engine.Platform;

/// <summary>Opens a web address in the user's browser or mail program.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or could not be handed over.</summary>
    bool Open(string url);
}
