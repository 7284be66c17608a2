using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Hoofhaven.Toolkit.Save;

/*
 * The JSON contract of saved records: stored fields only (public fields, and non-public ones marked
 * [JsonInclude]; never readonly or [JsonIgnore] ones), never properties, so computed members such as flags with side effects are never
 * read while writing. Members are ordered base type first, then declaration order, which is the key
 * order of the file. Types with only a non-public parameterless constructor are still created.
 * A null where the record declares a non-null member makes the file unreadable rather than
 * half-loaded.
 */
public static class SaveJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            AllowOutOfOrderMetadataProperties = true,
            RespectNullableAnnotations = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { StoredFieldsInOrder } },
        };
        options.MakeReadOnly(populateMissingResolver: false);
        return options;
    }

    /// <summary>The fields a type stores, in file order.</summary>
    public static IEnumerable<FieldInfo> StoredFields(Type type)
    {
        foreach (var p in Options.GetTypeInfo(type).Properties)
            if (p.AttributeProvider is FieldInfo f) yield return f;
    }

    private static void StoredFieldsInOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;

        var kept = new List<(int Depth, int Token, JsonPropertyInfo Property)>();
        foreach (var p in info.Properties)
            if (p.AttributeProvider is FieldInfo { IsInitOnly: false } f && !f.IsDefined(typeof(JsonIgnoreAttribute)))
                kept.Add((Depth(f.DeclaringType!), f.MetadataToken, p));
        kept.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Token.CompareTo(b.Token));
        info.Properties.Clear();
        foreach (var k in kept) info.Properties.Add(k.Property);

        if (info.CreateObject == null && !info.Type.IsValueType && !info.Type.IsAbstract)
        {
            var ctor = info.Type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor != null) info.CreateObject = () => ctor.Invoke(null);
        }
    }

    private static int Depth(Type t)
    {
        var d = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }
}
