/*
 * Copies an entity tree in two passes over one map from each original object to its copy.
 * CopyStructure first builds the new entities, transforms and shallow component copies and fills
 * the map; RemapFields then walks the copied components and swaps references through Remap. The
 * order matters, because a component may refer to an entity that comes later in the tree. Cloned
 * runs last, and the copy is returned without a scene, which Entity.Instantiate then gives it.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Curbside.Engine;

/// <summary>Marks a plain class field whose object is copied per instance by Instantiate instead of shared.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field)]
public sealed class PerInstanceAttribute : Attribute { }

/// <summary>
/// Deep copy of an entity tree. Component fields are copied; references to entities, transforms and components
/// inside the original tree are pointed at their copies; lists and arrays are copied with the same rule; other
/// objects (meshes, materials, clips, settings) are shared unless marked <see cref="PerInstanceAttribute"/>.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly Func<object, object> ShallowCopy = CreateShallowCopy();

    static Func<object, object> CreateShallowCopy()
    {
        var m = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return o => m.Invoke(o, null)!;
    }

    public static Entity CloneTree(Entity original)
    {
        // Keys compare by identity, so two distinct objects whose Equals says they match still get
        // separate entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(original, map);
        // Walks a snapshot, because Remap adds per-instance copies to the map meanwhile. Those
        // need no visit here: Remap handles their fields itself.
        foreach (var pair in map.ToArray())
            if (pair.Value is Component cc) RemapFields(cc, map);
        // A separate loop, so each Cloned call sees a tree whose component fields have all been
        // remapped.
        foreach (var pair in map)
            if (pair.Value is Component cc2) cc2.Cloned((Component)pair.Key);
        return copy;
    }

    static Entity CopyStructure(Entity src, Dictionary<object, object> map)
    {
        var e = new Entity(src.Name) { Tag = src.Tag, Layer = src.Layer };
        // The new entity has no scene, so IsLive is false before and after and the runtime is not
        // told.
        if (!src.ActiveSelf) e.SetActive(false);
        map[src] = e;
        map[src.Transform] = e.Transform;
        e.Transform.CopyLocal(src.Transform);
        e.ReserveComponents(src.ComponentList.Count);
        e.Transform.ReserveChildren(src.Transform.ChildCount);
        foreach (var comp in src.ComponentList)
        {
            if (comp.DestroyRequested) continue;
            var cc = (Component)ShallowCopy(comp);
            cc.EntityRef = e;
            // The shallow copy carries the original's lifecycle state, which must be cleared for
            // the copy to begin its own life. Its own enabled flag is kept.
            cc.CreatedCalled = false; cc.EnabledCalled = false; cc.BeginCalled = false;
            cc.DestroyRequested = false; cc.Registered = false; cc.Owner = null;
            if (cc is Behaviour b) ResetBehaviour(b);
            // Entity.Add would refuse this component, as EntityRef is already set, and would
            // announce it to the runtime too early.
            e.AttachComponent(cc);
            map[comp] = cc;
        }
        foreach (var child in src.Transform.ChildList)
        {
            var cc = CopyStructure(child.Entity, map);
            cc.Transform.SetParent(e.Transform, false);
            cc.Transform.CopyLocal(child.Entity.Transform);
        }
        return e;
    }

    static void ResetBehaviour(Behaviour b)
    {
        // The shallow copy shares the original's lists; the copy starts with none, made on its first use.
        b.Routines = null;
        b.Calls = null;
    }

    static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Climbs the base types because reflection does not return inherited private fields.
            // Stopping at Component and Behaviour keeps engine state such as EntityRef and Owner
            // out of remapping.
            for (var x = t; x != null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(object); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (IsRefField(fi)) list.Add(fi);
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    static bool IsRefField(FieldInfo fi) => !fi.FieldType.IsValueType && fi.FieldType != typeof(string);

    static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in Fields(target.GetType()))
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            // A mark on the field also reaches the elements of a list, array or dictionary in it:
            // a marked list of three plain objects yields three copies.
            var nv = Remap(v, map, f.GetCustomAttribute<PerInstanceAttribute>() != null);
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    static object? Remap(object v, Dictionary<object, object> map, bool perInstance)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        var t = v.GetType();
        if (t.IsValueType || v is string) return v;
        if (v is Delegate d) return RemapDelegate(d, map);
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var copy = (Array)arr.Clone();
            // For primitive elements, as in int[], the clone is already complete.
            if (!et.IsValueType || !et.IsPrimitive)
                for (int i = 0; i < copy.Length; i++)
                {
                    var x = copy.GetValue(i);
                    if (x != null && !x.GetType().IsValueType) copy.SetValue(Remap(x, map, perInstance), i);
                }
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var x in src) copy.Add(x == null ? null : Remap(x, map, perInstance));
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)v;
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            // Only values are remapped; keys are carried over as they are.
            foreach (DictionaryEntry kv in src) copy[kv.Key] = kv.Value == null ? null : Remap(kv.Value, map, perInstance);
            return copy;
        }
        if (perInstance || t.GetCustomAttribute<PerInstanceAttribute>() != null)
        {
            var copy = ShallowCopy(v);
            // Recorded before its fields are visited, so a cycle ends at the map lookup and a
            // second reference finds the same copy.
            map[v] = copy;
            RemapFields(copy, map);
            return copy;
        }
        return v;   // shared asset or settings
    }

    /// <summary>
    /// Rebinds each handler whose target was copied and keeps the others, static ones included, in
    /// their invocation order.
    /// </summary>
    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (var p in parts)
        {
            Delegate np = p;
            if (p.Target != null && map.TryGetValue(p.Target, out var nt))
                np = Delegate.CreateDelegate(p.GetType(), nt, p.Method);
            result = Delegate.Combine(result, np);
        }
        return result;
    }

    internal static bool IsCompilerGenerated(Type t) => t.GetCustomAttribute<CompilerGeneratedAttribute>() != null;
}
