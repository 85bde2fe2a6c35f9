namespace MergeSquad.Engine.Store;

/// <summary>
/// Hears each commit of the progress file, on the thread that writes it: <see cref="Committing"/> with every value
/// the file will hold once the commit is done, then <see cref="Committed"/> once it is on disk, or
/// <see cref="Failed"/> when it could not be written (it is tried again later).
/// </summary>
public interface IFlushObserver
{
    void Committing(IReadOnlyDictionary<string, int> values);

    void Committed();

    void Failed(SaveTrouble trouble);
}
