/*
 * Copies run in a fixed order: CopyTree builds the whole copy outside every scene while filling a
 * map from source to copy, then Repoint rewrites component fields through that map. Only then is
 * the root placed under its parent or in the active scene and positioned. OnCloned follows, and
 * behaviours are registered and refreshed last, so no callback meets a half-linked tree.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Tweens;

namespace Tollvane.Engine.Scenes;

/// <summary>
/// Copies an object tree: every object, its transform values and a member-wise copy of each component, with
/// references into the copied tree re-pointed at the copy and lists given their own storage.
/// </summary>
internal static class Instantiator
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fieldsByType = [];

    /// <summary>
    /// A component original copies its whole game object, and the caller gets that component's
    /// counterpart.
    /// </summary>
    internal static T Copy<T>(T original, Transform? parent, Vector3? worldPosition) where T : Object
    {
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Instantiate expects a game object or a component, got {original.GetType().Name}.", nameof(original)),
        };
        // An object merely pending destruction passes this check.
        if (sourceRoot.IsDestroyed)
        {
            throw new InvalidOperationException($"'{sourceRoot.name}' has been destroyed and cannot be copied.");
        }

        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Original, Component Copy)>();
        var root = CopyTree(sourceRoot, map, copies);

        // Repointing waits for the full map, because a parent's component may refer to a child
        // that is copied after it.
        foreach (var (_, copy) in copies)
        {
            Repoint(copy, map);
        }

        if (parent is not null)
        {
            parent.gameObject.ThrowIfDestroyed();
            parent.AttachChildForCopy(root.transform);
        }
        else
        {
            SceneManager.ActiveSceneForNewObjects.AddRoot(root);
        }

        if (worldPosition is { } p)
        {
            // Set after parenting, so it is the final world position, and before OnCloned, so
            // overrides already see it.
            root.transform.position = p;
        }

        foreach (var (source, copy) in copies)
        {
            copy.OnCloned(source);
        }

        // Under a template parent the root has no scene, so its behaviours stay unregistered.
        if (root.IsLive)
        {
            foreach (var (_, copy) in copies)
            {
                if (copy is Behaviour behaviour)
                {
                    World.Register(behaviour);
                }
            }

            World.RefreshSubtree(root);
        }

        return (T)map[original];
    }

    private static GameObject CopyTree(GameObject source, Dictionary<Object, Object> map, List<(Component, Component)> copies)
    {
        var copy = GameObject.CreateDetached(source.name);
        copy.tag = source.tag;
        // SetActive would refresh the subtree through World while it is still being built.
        copy.SetActiveSelfSilently(source.activeSelf);
        copy.transform.CopyLocalFrom(source.transform);
        map[source] = copy;
        // Mapped by hand because the loop below skips transforms; the new object already made its
        // own.
        map[source.transform] = copy.transform;

        foreach (var component in source.Components)
        {
            // Destroyed components get no map entry, so references to them are left unchanged.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var clone = component.CloneForCopy();
            clone.Attach(copy);
            copy.Components.Add(clone);
            map[component] = clone;
            copies.Add((component, clone));
        }

        foreach (var child in source.transform.Children)
        {
            var childCopy = CopyTree(child.gameObject, map, copies);
            copy.transform.AttachChildForCopy(childCopy.transform);
        }

        return copy;
    }

    private static void Repoint(Component copy, Dictionary<Object, Object> map)
    {
        // The member-wise clone still shares its reference fields with the original here. Types
        // without a case below, such as a dictionary, stay shared.
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    break;
                case RoutineHandle or Tween:
                    // A handle names the original's routine or tween; the copy has none running yet.
                    field.SetValue(copy, Activator.CreateInstance(value.GetType()));
                    break;
                case Object reference:
                    // A target outside the copied tree has no entry, so original and copy both
                    // keep pointing at it.
                    if (map.TryGetValue(reference, out var mapped))
                    {
                        field.SetValue(copy, mapped);
                    }

                    break;
                case Array array:
                    var arrayCopy = (Array)array.Clone();
                    RepointList(arrayCopy, map);
                    field.SetValue(copy, arrayCopy);
                    break;
                case IList list when IsGenericList(value.GetType()):
                    var listCopy = (IList)Activator.CreateInstance(value.GetType(), list)!;
                    RepointList(listCopy, map);
                    field.SetValue(copy, listCopy);
                    break;
            }
        }
    }

    private static void RepointList(IList list, Dictionary<Object, Object> map)
    {
        // Works in place and one level deep: a list of a copied child and an outside object
        // becomes the child's copy and that same outside object.
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Object reference when map.TryGetValue(reference, out var mapped):
                    list[i] = mapped;
                    break;
                case RoutineHandle:
                    list[i] = RoutineHandle.None;
                    break;
                case Tween:
                    list[i] = default(Tween);
                    break;
            }
        }
    }

    /// <summary>
    /// Matches List&lt;T&gt; itself, not classes derived from it.
    /// </summary>
    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    // Fields the engine's own base classes keep are reset by CloneForCopy; only the game's fields are walked.
    private static FieldInfo[] FieldsOf(Type type)
    {
        if (s_fieldsByType.TryGetValue(type, out var fields))
        {
            return fields;
        }

        var found = new List<FieldInfo>();
        // Walks up class by class because reflection does not return a base class's private fields
        // from the derived type.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skips only readonly value fields: a readonly int keeps its cloned value, while a
                // readonly List<int> is included to get its own storage.
                if (!field.IsInitOnly || !field.FieldType.IsValueType)
                {
                    found.Add(field);
                }
            }
        }

        fields = found.ToArray();
        s_fieldsByType[type] = fields;
        return fields;
    }
}
