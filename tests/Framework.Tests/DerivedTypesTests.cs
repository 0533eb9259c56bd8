/*
 * Compares DerivedTypes.In with a plain reflection scan of the same assembly. The nested types
 * supply the awkward cases: an abstract link in the chain, a generic base and a base from another
 * assembly.
 */
using Vellum.Tools.Utils;

namespace Framework.Tests;

public class DerivedTypesTests
{
    public abstract class Root;
    public abstract class Middle : Root;
    public sealed class Leaf : Middle;
    public class Generic<T> : Root;
    public sealed class ThroughGeneric : Generic<int>;
    public sealed class Unrelated;
    public sealed class FromCore : InvalidOperationException;

    [Fact]
    public void Finds_what_a_full_scan_finds_through_abstract_generic_and_foreign_bases()
    {
        var asm = typeof(DerivedTypesTests).Assembly;
        Type[][] cases = [[typeof(Root)], [typeof(Middle)], [typeof(Exception)], [typeof(Root), typeof(Exception)]];
        foreach (var bases in cases)
        {
            // Only concrete, closed types count: Generic<T> is dropped for its open parameter,
            // while ThroughGeneric, derived from Generic<int>, stays.
            var full = asm.GetTypes().Where(t => !t.IsAbstract && !t.ContainsGenericParameters && bases.Any(b => b.IsAssignableFrom(t))).ToHashSet();
            // Compared as sets, so the order of the result does not matter.
            Assert.Equal(full, DerivedTypes.In(asm, bases).ToHashSet());
        }
        var roots = DerivedTypes.In(asm, typeof(Root));
        Assert.Contains(typeof(Leaf), roots);
        Assert.Contains(typeof(ThroughGeneric), roots);
        Assert.DoesNotContain(typeof(Unrelated), roots);
        Assert.Contains(typeof(FromCore), DerivedTypes.In(asm, typeof(Exception)));
    }
}
