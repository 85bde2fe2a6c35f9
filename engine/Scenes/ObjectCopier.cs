/*
 * Walks the hierarchy twice with one shared CopyMap. CopyHierarchy builds the objects and
 * components and records each pair; CopyComponentValues then fills the fields through CopyValue,
 * which looks references up in that map. The map must be complete before the second walk, because
 * a field may point to any object of the hierarchy, even one visited later.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace MergeSquad.Engine.Scenes;

/// <summary>
/// Copies an object hierarchy the way a designer's template is stamped into a scene: every component is
/// constructed afresh, then its designer values (public fields and fields marked <see cref="DesignerValueAttribute"/>)
/// are copied over. References that point inside the copied hierarchy are redirected to the copies; references
/// to anything outside (templates, sprites, clips, other scene objects) are kept as they are.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Builds a detached copy; the caller adds it to a scene, which runs its creation.</summary>
    public static SceneObject Copy(SceneObject original)
    {
        var map = new CopyMap();
        var root = CopyHierarchy(original, null, map);
        CopyComponentValues(original, map);
        return root;
    }

    private static SceneObject CopyHierarchy(SceneObject original, Transform? parent, CopyMap map)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        map.Add(original, copy);
        map.Add(original.Transform, copy.Transform);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorldPose: false);
        }

        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        copy.SetActive(original.ActiveSelf);

        foreach (var component in original.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            // Running the constructor gives the fields that are not copied their initial values. A
            // private parameterless constructor will do, but a type with none at all throws here.
            var c = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            // Set before Attach, while the component has no SceneObject, so the setter only stores
            // the flag and notifies no scene.
            c.Enabled = component.Enabled;
            map.Add(component, c);
            copy.Attach(c);
        }

        foreach (var child in original.Transform.Children)
        {
            CopyHierarchy(child.SceneObject, copy.Transform, map);
        }

        return copy;
    }

    private static void CopyComponentValues(SceneObject original, CopyMap map)
    {
        foreach (var component in original.Components)
        {
            // Skips what CopyHierarchy skipped: a component missing from the map would map to
            // itself, and its own fields would be written over.
            if (component.IsDestroyed)
            {
                continue;
            }

            var copy = map.Map(component);
            foreach (var field in FieldsOf(component.GetType()))
            {
                field.SetValue(copy, CopyValue(field.GetValue(component), map));
            }

            // Runs after the fields are set, so the hook can add what they left out, as Renderer
            // does with its Material. Components later in the walk still hold their constructor
            // values.
            copy.OnCopied(component, map);
        }

        foreach (var child in original.Transform.Children)
        {
            CopyComponentValues(child.SceneObject, map);
        }
    }

    private static object? CopyValue(object? value, CopyMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.Map(value);
            case string:
                return value;
            case Array array:
                return CopyArray(array, map);
        }

        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
            {
                list.Add(CopyValue(item, map));
            }

            return list;
        }

        if (type.IsDefined(typeof(DesignerRecordAttribute), inherit: false))
        {
            // A designer record (a nested value set such as a level's environment): copy it field by field.
            var clone = MemberwiseCloneMethod.Invoke(value, null)!;
            // The clone already holds every field shallowly; this replaces the designer ones with
            // their own copies. Records are not entered in the map, so one reached from two fields
            // becomes two copies.
            foreach (var field in FieldsOf(type))
            {
                field.SetValue(clone, CopyValue(field.GetValue(value), map));
            }

            return clone;
        }

        // A class that gets here, such as Sprite, stays shared with the original. A struct without
        // the record attribute is taken whole, so references inside it are not redirected.
        return value;
    }

    private static Array CopyArray(Array array, CopyMap map)
    {
        var elementType = array.GetType().GetElementType()!;
        // These elements hold no references to redirect, so a shallow clone is enough.
        if (elementType.IsPrimitive || elementType.IsEnum || elementType == typeof(string))
        {
            return (Array)array.Clone();
        }

        var copy = Array.CreateInstance(elementType, array.Length);
        for (var i = 0; i < array.Length; i++)
        {
            copy.SetValue(CopyValue(array.GetValue(i), map), i);
        }

        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, CollectFields);

    private static FieldInfo[] CollectFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Climbs level by level because reflection on a derived type leaves out its bases' private
        // fields, and stops before Component, whose state belongs to each instance. SpriteRenderer
        // yields Sprite, Color and Size; Renderer adds nothing, since Material is marked NotCopied
        // and _materials is private and unmarked.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Delegates are left out because a copied handler would still call the original's
                // target.
                var designer = field.IsPublic || field.IsDefined(typeof(DesignerValueAttribute));
                if (designer && !field.IsInitOnly && !field.IsDefined(typeof(NotCopiedAttribute))
                    && !typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    }
}
