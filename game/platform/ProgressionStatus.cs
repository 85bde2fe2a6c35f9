/// <summary>The outcome a progression event reports.</summary>
public enum ProgressionStatus
{
    Undefined,
    Complete,
    Fail,
}
