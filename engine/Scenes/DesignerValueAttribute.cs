namespace MergeSquad.Engine.Scenes;

/// <summary>
/// Marks a non-public field as a designer value: it is copied when its object is copied from a template,
/// as every public field is. Fields without it (and read-only fields) start afresh in the copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerValueAttribute : Attribute
{
}

/// <summary>Keeps a public field out of the copy an object makes of its template: the copy starts it afresh.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>
/// Marks a class or struct of designer values nested in a component (an array of level records, say):
/// a copied object gets its own copy of each record, with references inside the hierarchy redirected.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class DesignerRecordAttribute : Attribute
{
}
