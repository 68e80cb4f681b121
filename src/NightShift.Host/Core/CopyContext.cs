using System.Collections;
using System.Reflection;

namespace NightShift.Host;

/// <summary>Marks a plain data class that a copy of a scene object copies deeply instead of sharing.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class CopiedAttribute : Attribute { }

/// <summary>Marks a non-public field that a copy of a scene object carries over like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepOnCopyAttribute : Attribute { }

/// <summary>Marks a public field that a copy leaves at its default (runtime state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// The state of one copy from a template: the map from template objects and components to their
/// copies, and the field copy that remaps references through it. Assets (meshes, materials, clips)
/// and objects outside the template are shared; lists, arrays and <see cref="CopiedAttribute"/> classes
/// are copied; events and delegates start empty.
/// </summary>
public sealed class CopyContext
{
    readonly GameWorld world;
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    readonly List<(Component Template, Component Copy)> pairs = new();

    internal CopyContext(GameWorld world) => this.world = world;

    internal SceneObject CopyHierarchy(SceneObject template, Transform? parent)
    {
        var copy = world.CreateObject(template.Name, parent);
        map[template] = copy;
        map[template.Transform] = copy.Transform;
        copy.Tag = template.Tag;
        copy.Layer = template.Layer;
        copy.Transform.SetLocalPositionAndRotation(template.Transform.LocalPosition, template.Transform.LocalRotation);
        copy.Transform.LocalScale = template.Transform.LocalScale;
        foreach (var c in template.components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            copy.Attach(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in template.Transform.Children) CopyHierarchy(child.SceneObject, copy.Transform);
        if (!template.ActiveSelf) copy.SetActive(false);
        return copy;
    }

    internal void CopyAllComponents()
    {
        foreach (var (t, c) in pairs)
        {
            try { c.CopyFrom(t, this); }
            catch (Exception e) { world.Log.Error($"Copying {t.GetType().Name} of '{t.SceneObject.Name}' failed: {e}"); }
            c.Enabled = t.Enabled;
            world.Lifecycle.OnComponentAdded(c);
        }
    }

    /// <summary>The copy of a template object or component, or the value itself when it lies outside the template.</summary>
    public T Remap<T>(T value) where T : class => value != null && map.TryGetValue(value, out var m) ? (T)m : value!;

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    static FieldInfo[] CopyableFields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            {
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly && !fi.Name.EndsWith("k__BackingField")) continue;
                    if (fi.GetCustomAttribute<NotCopiedAttribute>() != null) continue;
                    bool copy = fi.IsPublic || fi.GetCustomAttribute<KeepOnCopyAttribute>() != null;
                    if (!copy && fi.Name.StartsWith('<') && fi.Name.EndsWith(">k__BackingField"))
                    {
                        var prop = t.GetProperty(fi.Name[1..fi.Name.IndexOf('>')], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                        copy = prop?.SetMethod?.IsPublic == true && prop.GetCustomAttribute<NotCopiedAttribute>() == null;
                    }
                    if (copy) list.Add(fi);
                }
            }
            f = list.ToArray();
            fieldCache[type] = f;
            return f;
        }
    }

    /// <summary>Copies the copyable fields of <paramref name="from"/> into <paramref name="to"/> (same type).</summary>
    public void CopyFields(object from, object to)
    {
        foreach (var fi in CopyableFields(from.GetType()))
            fi.SetValue(to, CopyValue(fi.GetValue(from), fi.FieldType));
    }

    public object? CopyValue(object? value, Type declared)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component or Transform: return Remap(value);
            case Delegate: return null;
            case IGameEvent: return Activator.CreateInstance(value.GetType());
            case IAsset: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsArray)
        {
            var src = (Array)value;
            var dst = Array.CreateInstance(type.GetElementType()!, src.Length);
            for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), type.GetElementType()!), i);
            return dst;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var dst = (IList)Activator.CreateInstance(type)!;
            var el = type.GetGenericArguments()[0];
            foreach (var item in list) dst.Add(CopyValue(item, el));
            return dst;
        }
        if (type.GetCustomAttribute<CopiedAttribute>() != null)
        {
            object copy = type.IsValueType ? value : Activator.CreateInstance(type, true)!;
            if (type.IsValueType)
            {
                // Structs are copied by value already; remap any references they hold.
                object boxed = value;
                foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    fi.SetValue(boxed, CopyValue(fi.GetValue(value), fi.FieldType));
                return boxed;
            }
            foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                fi.SetValue(copy, CopyValue(fi.GetValue(value), fi.FieldType));
            return copy;
        }
        return value; // value types and shared references
    }
}
