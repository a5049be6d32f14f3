/*
 * Compares each source-generated JsonSerializerContext in two assemblies with reflection-based
 * metadata built from Json.Options. Contexts finds the types and feeds them one by one to the
 * theory, which compares the options, then the members reachable from each registered root, then
 * the values left after reading an empty object. A member or option changed on one side alone
 * therefore shows up as a failing case for that context.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Extentions;
using Tintvale.Game.App;
using Tintvale.Platform;
using Tintvale.Platform.Serialization;

namespace Tintvale.Game.Tests.App;

/// <summary>The compile-time JSON contexts must read the data exactly as the reflection serializer they stand in for.</summary>
public class JsonContextTests
{
    /// <summary>
    /// Finds contexts by scanning for subclasses, so a new one in either assembly is tested without
    /// being listed here.
    /// </summary>
    public static TheoryData<Type> Contexts()
    {
        var data = new TheoryData<Type>();
        foreach (var assembly in new[] { typeof(GameBuild).Assembly, typeof(AnimationSettings).Assembly })
        {
            foreach (var type in assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(JsonSerializerContext))))
            {
                data.Add(type);
            }
        }
        return data;
    }

    /// <summary>
    /// Guards the scan: a context that is no longer found would simply drop its case from the
    /// theory and go unnoticed.
    /// </summary>
    [Fact]
    public void Every_assembly_with_start_up_data_has_a_context() => Assert.True(Contexts().Count >= 3);

    [Theory]
    [MemberData(nameof(Contexts))]
    public void A_context_reads_with_the_options_and_members_of_the_reflection_path(Type contextType)
    {
        var context = (JsonSerializerContext)contextType.GetProperty("Default", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        // Copies the shared options and replaces only the resolver, so any difference found below
        // comes from the context and not from other settings.
        var reflection = new JsonSerializerOptions(Json.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        Assert.Equal(
            (reflection.IncludeFields, reflection.ReadCommentHandling, reflection.AllowTrailingCommas, reflection.NumberHandling,
                reflection.PropertyNamingPolicy, reflection.PropertyNameCaseInsensitive, reflection.UnmappedMemberHandling),
            (context.Options.IncludeFields, context.Options.ReadCommentHandling, context.Options.AllowTrailingCommas,
                context.Options.NumberHandling, context.Options.PropertyNamingPolicy, context.Options.PropertyNameCaseInsensitive,
                context.Options.UnmappedMemberHandling));

        // The attribute has no public property for the type given to its constructor, so the type
        // is read from the raw attribute data.
        var roots = contextType.GetCustomAttributesData()
            .Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
            .Select(a => (Type)a.ConstructorArguments[0].Value!)
            .ToList();
        Assert.NotEmpty(roots);
        // Shared by the roots of this context, so a type reachable from several of them is
        // compared once.
        var seen = new HashSet<Type>();
        foreach (var root in roots)
        {
            AssertSameMembers(root, context, reflection, seen);
            if (reflection.GetTypeInfo(root).Kind == JsonTypeInfoKind.Object)
            {
                // Keys left out keep the same defaults (generated code sets init-only members through the constructor).
                Assert.Equal(Read("{}", root, reflection, reflection), Read("{}", root, context.Options, reflection));
            }
        }
    }

    /// <summary>
    /// The reader varies but both calls write with the reflection options, so two results differ
    /// only if the objects read differ.
    /// </summary>
    private static string Read(string json, Type type, JsonSerializerOptions reader, JsonSerializerOptions writer) =>
        JsonSerializer.Serialize(JsonSerializer.Deserialize(json, type, reader), type, writer);

    /// <summary>Same JSON keys and member types of what is read, all the way down.</summary>
    private static void AssertSameMembers(Type type, JsonSerializerContext context, JsonSerializerOptions reflection, HashSet<Type> seen)
    {
        // Add returns false for a type already visited, which also ends the recursion for types
        // that contain themselves.
        if (!seen.Add(type))
        {
            return;
        }
        // A context returns null for a type it holds no metadata for, and the exception then names
        // both the context and the type.
        var generated = context.GetTypeInfo(type) ?? throw new Xunit.Sdk.XunitException($"{context.GetType().Name} has no metadata for {type}.");
        var expected = reflection.GetTypeInfo(type);
        Assert.Equal(expected.Kind, generated.Kind);
        Assert.Equal(Describe(expected), Describe(generated));
        foreach (var property in expected.Properties.Where(Read))
        {
            AssertSameMembers(property.PropertyType, context, reflection, seen);
        }
        // ElementType is set for collections and dictionaries, whose contents do not appear among
        // the properties and would otherwise be missed.
        if (expected.ElementType is { } element)
        {
            AssertSameMembers(element, context, reflection, seen);
        }
    }

    /// <summary>A member the reader fills: init-only ones are set through a setter by reflection and through the
    /// constructor by generated code; ignored ones are listed too, with neither.</summary>
    private static bool Read(JsonPropertyInfo property) => property.Set is not null || property.AssociatedParameter is not null;

    /// <summary>
    /// Sorting by ordinal makes the comparison independent of declaration order. An int member that
    /// must be present reads, for example, "id: Int32 required".
    /// </summary>
    private static string[] Describe(JsonTypeInfo info) =>
        [.. info.Properties
            .Where(Read)
            .Select(p => $"{p.Name}: {p.PropertyType.Name}{(p.IsRequired ? " required" : "")}")
            .Order(StringComparer.Ordinal)];
}
