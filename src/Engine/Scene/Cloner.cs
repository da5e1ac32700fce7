using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies an object hierarchy with its components. Each component is copied field by field;
/// fields that point at objects or components inside the copied hierarchy are redirected to
/// their copies, lists and arrays are copied (so clones never share a mutable collection), and
/// everything else (meshes, materials, strings, delegates, outside references) is shared.
/// Components that need more override <see cref="Component.OnCloned"/>.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic);

    public static GameObject Clone(GameObject original, Transform parent, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot clone destroyed object '{original.Name}'");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();

        // 1. Objects and transforms, detached from the scene while we wire them up.
        var root = CopyObject(original, null, map, pairs);
        root.Name = original.Name + "(Clone)";

        // 2. Remap component fields now that every counterpart exists.
        foreach (var (src, dst) in pairs)
            if (dst is not Transform) RemapFields(dst, map);

        // 3. Place in the scene, then run Awake/OnEnable on the active ones.
        Vector3Data wp = default;
        if (worldPositionStays) wp = new Vector3Data(original.Transform);
        root.Transform.AttachTo(parent, false);
        if (worldPositionStays) wp.ApplyTo(root.Transform);
        SetTemplateFlag(root, parent != null && parent.gameObject.isTemplate || (parent == null && Templates.Building));
        foreach (var (src, dst) in pairs) dst.OnCloned(src);
        ActivateTree(root);
        return root;
    }

    static GameObject CopyObject(GameObject src, Transform parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // Build detached: mark as template so the constructor does not register a scene root.
        var go = CreateDetached(src.Name);
        go.Layer = src.Layer;
        if (!src.ActiveSelf) go.SetActive(false);
        var t = go.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        if (parent != null) { t.parent = parent; parent.children.Add(t); }
        map[src] = go;
        map[src.Transform] = t;
        pairs.Add((src.Transform, t));
        for (int i = 1; i < src.components.Count; i++)
        {
            var sc = src.components[i];
            var dc = (Component)memberwiseClone.Invoke(sc, null);
            dc.gameObject = go;
            dc.componentDestroyed = false;
            if (dc is Behaviour b) { b.awoken = false; b.started = false; b.running = false; b.registryIndex = -1; }
            go.components.Add(dc);
            map[sc] = dc;
            pairs.Add((sc, dc));
        }
        var children = src.Transform.children;
        for (int i = 0; i < children.Count; i++)
            CopyObject(children[i].gameObject, t, map, pairs);
        return go;
    }

    static GameObject CreateDetached(string name)
    {
        // A template root is never registered with the scene; we flip the flag after wiring.
        Templates.EnterBuild();
        try { return new GameObject(name); }
        finally { Templates.ExitBuild(); }
    }

    static void SetTemplateFlag(GameObject go, bool value)
    {
        go.isTemplate = value;
        var c = go.Transform.children;
        for (int i = 0; i < c.Count; i++) SetTemplateFlag(c[i].gameObject, value);
    }

    static void ActivateTree(GameObject root)
    {
        // Scene roots were skipped by AttachTo while flagged as template; register now.
        if (root.Transform.parent == null && !root.isTemplate) Scene.AddRoot(root);
        root.activeInHierarchy = false;
        ClearActive(root);
        root.RefreshActiveInHierarchy();
    }

    static void ClearActive(GameObject go)
    {
        go.activeInHierarchy = false;
        var c = go.Transform.children;
        for (int i = 0; i < c.Count; i++) ClearActive(c[i].gameObject);
    }

    static void RemapFields(Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(dst.GetType()))
        {
            var v = f.GetValue(dst);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(dst, nv);
        }
    }

    static object RemapValue(object v, Dictionary<object, object> map)
    {
        if (v is GameObject || v is Component)
            return map.TryGetValue(v, out var m) ? m : v;
        if (v is Array arr)
        {
            var et = arr.GetType().GetElementType();
            if (et.IsPrimitive || et.IsEnum) return arr.Clone();
            var copy = (Array)arr.Clone();
            if (!et.IsValueType)
                for (int i = 0; i < copy.Length; i++) { var e = copy.GetValue(i); if (e != null) copy.SetValue(RemapValue(e, map), i); }
            return copy;
        }
        if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count);
            foreach (var e in list) copy.Add(e == null ? null : RemapValue(e, map));
            return copy;
        }
        return v;
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        if (fieldCache.TryGetValue(t, out var fs)) return fs;
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                var ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || (ft.IsValueType && !ContainsReferences(ft))) continue;
                if (typeof(Delegate).IsAssignableFrom(ft)) continue;
                list.Add(f);
            }
        return fieldCache[t] = list.ToArray();
    }

    static bool ContainsReferences(Type valueType)
        => valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType);

    /// <summary>The component of the clone root that corresponds to <paramref name="original"/>,
    /// a component of the original root.</summary>
    public static Component FindCounterpart(Component original, GameObject cloneRoot)
        => cloneRoot.components[original.gameObject.components.IndexOf(original)];

    /// <summary>World position, rotation and scale captured from a transform.</summary>
    readonly struct Vector3Data
    {
        readonly System.Numerics.Vector3 p; readonly System.Numerics.Quaternion r;
        public Vector3Data(Transform t) { p = t.Position; r = t.Rotation; }
        public void ApplyTo(Transform t) { t.Position = p; t.Rotation = r; }
    }

    internal static void Reset() => fieldCache.Clear();
}
