namespace MergeSquad.Engine.Input;

/// <summary>The look of the mouse pointer the game asks the window for.</summary>
public enum PointerCursor
{
    Arrow,

    /// <summary>Over something a press acts on: a control, a fighter that can be lifted.</summary>
    Hand,
}
