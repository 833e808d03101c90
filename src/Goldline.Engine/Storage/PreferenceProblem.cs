namespace Goldline.Engine.Storage;

/// <summary>
/// One thing that went wrong with the stored preferences, kept by the store for the game to tell the player
/// (<see cref="PreferenceStore.Problems"/>). Each kind of save failure is kept once per run.
/// </summary>
/// <param name="Kind">What happened.</param>
/// <param name="FilePath">The preference file it happened to.</param>
/// <param name="KeptAs">Where the unreadable content, or the newer file, was kept; null when it could not be kept.</param>
/// <param name="BackupUsed">The backup's content was loaded instead (all of it, or the entries in <paramref name="Restored"/>).</param>
/// <param name="Keys">The entries that could not be read.</param>
/// <param name="Restored">The entries among <paramref name="Keys"/> that were taken from the backup.</param>
/// <param name="Detail">The system's reason, for the log.</param>
public sealed record PreferenceProblem(
    PreferenceProblemKind Kind,
    string FilePath,
    string? KeptAs,
    bool BackupUsed,
    IReadOnlyList<string> Keys,
    IReadOnlyList<string> Restored,
    string Detail)
{
    /// <summary>True for the kinds that mean a save did not reach the disk.</summary>
    public bool IsSaveFailure => Kind is PreferenceProblemKind.SaveDiskFull or PreferenceProblemKind.SaveReadOnly
        or PreferenceProblemKind.SaveNotAFolder or PreferenceProblemKind.SaveFailed;
}
