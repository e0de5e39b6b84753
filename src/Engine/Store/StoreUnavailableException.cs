namespace Engine.Store;

/// <summary>
/// The progress store cannot be opened or written: the data folder cannot be created or written,
/// the disk is full, or the file went bad while the game was running. The message names the folder.
/// </summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string folder, string message, Exception? inner = null)
        : base(message, inner)
    {
        Folder = folder;
    }

    /// <summary>The data folder the store lives in.</summary>
    public string Folder { get; }
}
