using Tintvale.Platform;
using Tintvale.Platform.Maths;

namespace Tintvale.Engine.Extentions;

/// <summary>Small collection helpers with exact, forgiving edges: out of range gives the default, never an exception.</summary>
public static class CollectionsExtentions
{
    private static readonly object s_randomLock = new();
    private static readonly IRandom s_random = new SeededRandom();

    /// <summary>The element at <paramref name="index"/>, or <paramref name="defaultValue"/> for an absent list or an index outside it.</summary>
    public static T Get<T>(this IReadOnlyList<T>? list, int index, T defaultValue) =>
        list is not null && index >= 0 && index < list.Count ? list[index] : defaultValue;

    public static T GetFirst<T>(this IReadOnlyList<T>? list, T defaultValue) => list.Get(0, defaultValue);

    /// <summary>The last element, or the default for an empty list; the list itself must be present.</summary>
    public static T GetLast<T>(this IReadOnlyList<T> list, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Get(list.Count - 1, defaultValue);
    }

    /// <summary>Adds at the end and returns the same list, for chaining.</summary>
    public static List<T> Append<T>(this List<T> list, T value)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Add(value);
        return list;
    }

    public static void RemoveLast<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count > 0)
        {
            list.RemoveAt(list.Count - 1);
        }
    }

    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? collection) => collection is null || !collection.Any();

    /// <summary>The first element the predicate holds for, or null when none does.</summary>
    public static T? FindNullable<T>(this IEnumerable<T> sequence, Func<T, bool> predicate)
        where T : class
    {
        foreach (var item in sequence)
        {
            if (predicate(item))
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>
    /// An element picked uniformly by position in enumeration order, with the engine's integer random range;
    /// the default (null for references) for an empty collection.
    /// </summary>
    public static T? GetRandomElement<T>(this IEnumerable<T> collection, IRandom? random = null)
    {
        ArgumentNullException.ThrowIfNull(collection);
        var items = collection as IReadOnlyList<T> ?? [.. collection];
        if (items.Count == 0)
        {
            return default;
        }

        int index;
        if (random is not null)
        {
            index = random.Range(0, items.Count);
        }
        else
        {
            lock (s_randomLock)
            {
                index = s_random.Range(0, items.Count);
            }
        }

        return items[index];
    }
}

/// <summary>The value-type form of <see cref="CollectionsExtentions.FindNullable{T}"/>: an empty optional when nothing matches.</summary>
public static class ValueCollectionsExtentions
{
    public static T? FindNullable<T>(this IEnumerable<T> sequence, Func<T, bool> predicate)
        where T : struct
    {
        foreach (var item in sequence)
        {
            if (predicate(item))
            {
                return item;
            }
        }

        return null;
    }
}
