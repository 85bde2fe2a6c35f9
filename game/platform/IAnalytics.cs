/// <summary>Where progression events go (a file of the data folder on the desktop, a recorder in tests).</summary>
public interface IAnalytics
{
    void ProgressionEvent(ProgressionStatus status, string eventName);
}
