using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace CommonKit.Persistence;

/// <summary>
/// The JSON form of stored records: compact, and only the members a record opts in with
/// <see cref="JsonIncludeAttribute"/> (named and ordered by their attributes). Public properties that
/// merely expose a field never leak into the stored text. The contracts are <see cref="PrefsJsonContext"/>'s;
/// a type it does not list fails with <see cref="NotSupportedException"/>.
/// </summary>
internal static class PrefsJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = false,
            TypeInfoResolver = PrefsJsonContext.Default.WithAddedModifier(OnlyIncludedMembers),
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The contract of <typeparamref name="T"/> under <see cref="Options"/>.</summary>
    public static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    private static void OnlyIncludedMembers(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not MemberInfo member || !member.IsDefined(typeof(JsonIncludeAttribute)))
            {
                info.Properties.RemoveAt(i);
            }
        }
    }
}
