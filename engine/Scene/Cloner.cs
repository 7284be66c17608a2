using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Hoofhaven.Engine.Scene;

/*
 * Copies an object tree the way a prefab is instantiated: every object, its transform values,
 * tag, layer and active flag, and every component as a field-by-field copy. References to objects,
 * transforms or components inside the copied tree are pointed at their copies; references outside
 * it (data assets, other scene objects) are kept. Lists, arrays, dictionaries and sets are copied so
 * two copies never share one; events start empty. Components with other owned state deep-copy it
 * in OnCloned. The copy wakes as one batch, after all its references are fixed.
 */
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();
    private static readonly MethodInfo _memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Instantiate(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var world = template.World;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();

        // The copy is built inactive so nothing wakes before its references are fixed.
        var targetScene = parent?.GameObject.Scene ?? world.Scenes.CreationScene;
        var root = CopyTree(template, targetScene, map, pairs);
        foreach (var (src, copy) in pairs) FixFields(copy, map);
        foreach (var (src, copy) in pairs) Lifecycle.Guard(copy, "OnCloned", c => c.OnCloned(src));

        var rootActive = root.ActiveSelf;
        root.SetActive(false);
        world.Lifecycle.BeginBatch();
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = template.Transform.LocalPosition;
        root.Transform.LocalRotation = template.Transform.LocalRotation;
        root.Transform.LocalScale = template.Transform.LocalScale;
        if (position.HasValue) root.Transform.Position = position.Value;
        else if (parent == null) root.Transform.Position = template.Transform.Position;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        else if (parent == null) root.Transform.Rotation = template.Transform.Rotation;
        root.SetActive(rootActive);
        world.Lifecycle.EndBatch();
        return root;
    }

    public static T Counterpart<T>(T sourceComponent, GameObject sourceRoot, GameObject copyRoot) where T : Component
    {
        // Same path from the copied object (not from the whole tree's root), same index among same-typed components.
        var path = new List<int>();
        for (var t = sourceComponent.Transform; t.Parent != null && t != sourceRoot.Transform; t = t.Parent)
            path.Add(t.Parent._children.IndexOf(t));
        var target = copyRoot.Transform;
        for (var i = path.Count - 1; i >= 0; i--) target = target.GetChild(path[i]);
        var index = sourceComponent.GameObject.Components.Where(c => c.GetType() == sourceComponent.GetType()).ToList().IndexOf(sourceComponent);
        return (T)target.GameObject.Components.Where(c => c.GetType() == sourceComponent.GetType()).ElementAt(index);
    }

    private static GameObject CopyTree(GameObject src, Scene? scene, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(src.World, src.Name, scene) { Tag = src.Tag, Layer = src.Layer };
        copy.SetActive(false);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)_memberwise.Invoke(c, null)!;
            cc.ResetForClone(copy);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in src.Transform.Children)
        {
            var childCopy = CopyTree(child.GameObject, scene, map, pairs);
            childCopy.Transform.SetParent(copy.Transform, false);
            childCopy.Transform.LocalPosition = child.LocalPosition;
            childCopy.Transform.LocalRotation = child.LocalRotation;
            childCopy.Transform.LocalScale = child.LocalScale;
        }
        // Components join the copy after its children exist, inactive, so nothing wakes yet.
        foreach (var (s, cc) in pairs)
            if (s.GameObject == src) copy.Attach(cc, alreadyBound: true);
        if (src.ActiveSelf) copy.SetActiveSilently(true);
        return copy;
    }

    private static void FixFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null) continue;
            f.SetValue(copy, Remap(value, f.FieldType, map));
        }
    }

    private static object? Remap(object value, Type declared, Dictionary<object, object> map)
    {
        if (value is Delegate) return null;
        // Listener lists are per object, like the delegates in them: a copy starts with none of its template's.
        if (value is Hoofhaven.Engine.UI.UiEvent) return new Hoofhaven.Engine.UI.UiEvent();
        if (value.GetType() is { IsGenericType: true } ev && ev.GetGenericTypeDefinition() == typeof(Hoofhaven.Engine.UI.UiEvent<>))
            return Activator.CreateInstance(ev);
        if (value is GameObject or Transform or Component)
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        var type = value.GetType();
        if (type.IsValueType || value is string) return value;
        if (value is Array arr)
        {
            var copy = (Array)arr.Clone();
            if (IsSceneRef(type.GetElementType()!))
                for (var i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e) copy.SetValue(Remap(e, type.GetElementType()!, map), i);
            return copy;
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var src = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, src.Count)!;
                foreach (var e in src) copy.Add(e == null ? null : Remap(e, e.GetType(), map));
                return copy;
            }
            if (def == typeof(Dictionary<,>) || def == typeof(HashSet<>) || def == typeof(Queue<>))
                return Activator.CreateInstance(type, value);
        }
        return value;
    }

    private static bool IsSceneRef(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform) || t == typeof(object);

    private static FieldInfo[] FieldsOf(Type type) => _fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !f.FieldType.IsValueType) list.Add(f);
        return list.ToArray();
    });
}
