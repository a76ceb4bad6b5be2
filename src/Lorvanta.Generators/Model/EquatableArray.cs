/*
 * Wraps an ImmutableArray, whose own equality compares the underlying array reference, to give it
 * equality by content. Equality, hashing and enumeration go through AsEnumerable, and Count makes
 * the same check, so a default instance behaves there as an empty list and equals Empty.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;

namespace Lorvanta.Generators.Model;

/// <summary>
/// An immutable list that compares by its items, so a model holding one compares by value and the generator's steps
/// can tell that nothing changed.
/// </summary>
internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IReadOnlyList<T>
    where T : IEquatable<T>
{
    private readonly ImmutableArray<T> items;

    public EquatableArray(ImmutableArray<T> items) => this.items = items;

    public static EquatableArray<T> Empty => new(ImmutableArray<T>.Empty);

    public int Count => items.IsDefault ? 0 : items.Length;

    public T this[int index] => items[index];

    public static bool operator ==(EquatableArray<T> left, EquatableArray<T> right) => left.Equals(right);

    public static bool operator !=(EquatableArray<T> left, EquatableArray<T> right) => !left.Equals(right);

    public bool Equals(EquatableArray<T> other) => AsEnumerable().SequenceEqual(other.AsEnumerable());

    public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

    public override int GetHashCode()
    {
        // Order counts, matching SequenceEqual: item hashes 1 and 2 give (17 * 31 + 1) * 31 + 2 =
        // 16370, while 2 and 1 give 16400. An empty or default array gives 17.
        var hash = 17;
        foreach (var item in AsEnumerable())
        {
            hash = (hash * 31) + (item?.GetHashCode() ?? 0);
        }

        return hash;
    }

    public IEnumerator<T> GetEnumerator() => AsEnumerable().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private IEnumerable<T> AsEnumerable() => items.IsDefault ? Enumerable.Empty<T>() : items;
}

/// <summary>Makes <see cref="EquatableArray{T}"/>s.</summary>
internal static class EquatableArray
{
    /// <summary>
    /// Enumerates the sequence at once, so a lazy query runs, or throws, here, and later changes to
    /// a source list do not show.
    /// </summary>
    public static EquatableArray<T> ToEquatableArray<T>(this IEnumerable<T> items)
        where T : IEquatable<T> => new(items.ToImmutableArray());
}
