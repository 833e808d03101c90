namespace Goldline.Engine.Storage;

/// <summary>What went wrong with the stored preferences, as the game tells the player.</summary>
public enum PreferenceProblemKind
{
    /// <summary>The main file could not be read at all; it was kept aside, and the backup was loaded if it could be.</summary>
    FileUnreadable,

    /// <summary>Some entries of the main file could not be read; the file was kept aside as a copy, the
    /// other entries loaded, and each bad entry taken from the backup where it held one.</summary>
    EntriesSetAside,

    /// <summary>The file was written by a newer version of the game; a copy was kept before this version
    /// rewrites it.</summary>
    NewerFormat,

    /// <summary>A save failed because the disk is full.</summary>
    SaveDiskFull,

    /// <summary>A save failed because the data folder cannot be written (read-only, no permission).</summary>
    SaveReadOnly,

    /// <summary>A save failed because the data folder is a file, or vanished.</summary>
    SaveNotAFolder,

    /// <summary>A save failed for another reason.</summary>
    SaveFailed,
}
