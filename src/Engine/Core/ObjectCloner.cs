/*
 * Builds a live copy of a scene-object tree in passes that must stay in order. CloneHierarchy
 * first creates the copied objects and components, recording each original and its copy in one
 * shared map. RemapFields then uses that map to redirect the copied components' reference fields,
 * with FieldsOf supplying the fields to visit per type. Only when that is done do the components
 * get OnCloned, and the finished tree joins a scene last.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;

namespace Splinerush.Engine;

/// <summary>
/// Copies a template hierarchy: every component member-wise, references inside the copied hierarchy
/// pointed at their copies, lists and arrays copied so clones never share them.
/// </summary>
/// <summary>A member a component must not share with its clones; instantiation asks it for a copy.</summary>
public interface ICopiedOnClone { object CopyForClone(); }

internal static class ObjectCloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject template, Transform parent)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot make two
        // originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CloneHierarchy(template, null, map, inScene: false);
        // Fix references now that every object exists.
        foreach (var pair in map)
            if (pair.Value is Component c) RemapFields(c, map);
        // A separate pass, so OnCloned can follow a reference to another copied component and find
        // that one's fields already remapped.
        foreach (var pair in map)
            if (pair.Value is Component c) c.OnCloned((Component)pair.Key);
        // Enter the scene: under the parent, or as a root of the active scene.
        var scene = parent != null ? parent.gameObject.Scene : Runtime.Current.ActiveScene;
        // Attaching waits until the copying is over, so a parent inside the template's own tree
        // does not make the walk copy its own output.
        root.SetScene(scene);
        if (parent != null) root.transform.SetParent(parent, false);
        else
        {
            // Without an active scene the clone joins no root list, but its activation is still
            // evaluated.
            scene?.roots.Add(root);
            root.OnHierarchyActivationMaybeChanged(false);
        }
        return root;
    }

    static SceneObject CloneHierarchy(SceneObject src, Transform parent, Dictionary<object, object> map, bool inScene)
    {
        var dst = new SceneObject(src.name, null, asTemplate: true) { tag = src.tag };
        dst.SetLayerSilently(src.Layer);
        map[src] = dst;
        map[src.transform] = dst.transform;
        if (!src.ActiveSelf) dst.SetActiveFlagOnly(false);
        dst.transform.SetLocalPositionAndRotation(src.transform.LocalPosition, src.transform.LocalRotation);
        dst.transform.LocalScale = src.transform.LocalScale;
        if (parent != null) { dst.transform.SetParent(parent, false); }
        foreach (var c in src.components)
        {
            // A destroyed component gets no map entry either, so a field that refers to it keeps
            // the original reference.
            if (c.destroyed) continue;
            var copy = c.CloneMemberwise();
            copy.gameObject = dst;
            // The member-wise copy brought over the source's life-cycle state; cleared, the copy
            // starts its own.
            copy.awoken = copy.started = copy.enableCalled = copy.destroyed = false;
            copy.listStamp = 0;
            dst.components.Add(copy);
            map[c] = copy;
        }
        foreach (var child in src.transform.children.ToArray())
            CloneHierarchy(child.gameObject, dst.transform, map, inScene);
        return dst;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base walked is itself derived from Component, whose DynamicallyAccessedMembers keeps its fields.")]
    static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ComponentMembers)] Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is read by itself. Stopping at Component leaves its own fields, such as
            // gameObject, out of the remapping.
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsValueType && fi.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(fi.FieldType))
                        list.Add(fi);
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    /// <summary>
    /// Copies made here are not added to the map, so two fields that shared one list end up with
    /// separate lists.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The list was made by its List<T> constructor, so a build that keeps that instantiation keeps it.")]
    static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (map.TryGetValue(v, out var mapped)) { f.SetValue(c, mapped); continue; }
            // Not in the map means outside the copied tree: the clone goes on sharing that object.
            if (v is SceneObject || v is Component || v is Transform) continue;
            if (v is ICopiedOnClone own) { f.SetValue(c, own.CopyForClone()); continue; }
            if (v is Array arr)
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    }
                f.SetValue(c, copy);
            }
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                // Entries follow the map one by one: with A inside the tree and X outside, [A, X,
                // null] becomes [copy of A, X, null]. Other collection types, including subclasses
                // of List, stay shared unless they implement ICopiedOnClone.
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(c, copy);
            }
        }
    }
}
