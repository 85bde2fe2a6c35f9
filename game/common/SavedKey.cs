/// <summary>One key of the saved progress as the format lists it: for a prefix, one key per place named after it.</summary>
public sealed record SavedKey(string Key, string Owner, string Meaning, string AbsentReadsAs, bool IsPrefix = false);
