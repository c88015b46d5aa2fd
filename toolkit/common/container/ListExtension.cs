/*
 * Answers whether a counted collection is empty by comparing its count with zero.
 */
namespace Kestrelworks.Common.Container;

public static class ListExtension
{
    public static bool IsEmpty<T>(this IReadOnlyCollection<T> list) => list.Count == 0;
}
