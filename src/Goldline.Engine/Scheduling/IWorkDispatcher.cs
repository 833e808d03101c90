namespace Goldline.Engine.Scheduling;

/// <summary>
/// Shares rounds of work between the calling thread and helper threads. A round is a number of slices, each run
/// once on one of the threads; the call returns when every slice is done. What a slice makes must not depend on which
/// thread runs it or on what a later slice does (the caller merges their results in slice order afterwards), so a
/// round comes out the same on any number of threads. A world hands its dispatcher (<see cref="World.Workers"/>) to the systems that
/// have such work; they do not start threads of their own.
/// </summary>
public interface IWorkDispatcher
{
    /// <summary>Runs <paramref name="slice"/>(worker, k) for every k from 0 to <paramref name="slices"/> − 1, on the
    /// calling thread (worker 0) and on up to <paramref name="helpers"/> helper threads (workers 1, 2 …); no two calls
    /// with the same worker overlap. Slices are taken up in order: a thread starts slice k only once every slice
    /// before it has been taken up by a thread that runs it, so a slice may wait for earlier slices of its round to
    /// finish (never for later ones). A failure in a slice is thrown again on the caller once the round is over.
    /// Rounds run one at a time.</summary>
    void Run(int slices, Action<int, int> slice, int helpers);

    /// <summary>Tells that a round for up to <paramref name="helpers"/> helpers is coming within a millisecond or so,
    /// so that it need not wait for threads to wake; a hint, which may do nothing.</summary>
    void Wake(int helpers);
}
