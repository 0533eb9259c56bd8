using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Vellum.Tools.Utils;

/// <summary>
/// The concrete classes of an assembly that derive from given bases, found from the assembly's metadata: only
/// the classes whose base chain can reach a base are loaded, not every type as <see cref="Assembly.GetTypes"/>
/// loads them (a game assembly's thousands of types take ~100 ms to load at start-up).
/// </summary>
public static class DerivedTypes
{
    /// <summary>Non-abstract classes of <paramref name="assembly"/> assignable to any of <paramref name="bases"/>, in metadata order.</summary>
    public static List<Type> In(Assembly assembly, params Type[] bases)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var found = new List<Type>();
        var candidates = Candidates(assembly, bases);
        if (candidates == null)
        {
            // No metadata to read (an in-memory assembly): the full scan.
            foreach (var t in assembly.GetTypes())
                if (Matches(t, bases)) found.Add(t);
            return found;
        }
        var module = assembly.ManifestModule;
        foreach (var token in candidates)
        {
            var t = module.ResolveType(token);
            if (Matches(t, bases)) found.Add(t);
        }
        return found;
    }

    static bool Matches(Type t, Type[] bases)
    {
        if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters) return false;
        foreach (var b in bases)
            if (b.IsAssignableFrom(t)) return true;
        return false;
    }

    // Tokens of the classes that may derive from a base: a superset, checked once loaded.
    static List<int>? Candidates(Assembly assembly, Type[] bases)
    {
        string path;
        try { path = assembly.Location; }
        catch (NotSupportedException) { return null; }
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream, PEStreamOptions.PrefetchMetadata);
        if (!pe.HasMetadata) return null;
        var md = pe.GetMetadataReader();
        // Bases of this assembly by their own row; others by the name a reference to them carries.
        var local = new HashSet<int>();
        var names = new HashSet<(string ns, string name)>();
        foreach (var b in bases)
        {
            if (b.Assembly == assembly) local.Add(b.MetadataToken);
            else names.Add((b.IsNested ? "" : b.Namespace ?? "", b.Name));
        }

        var reach = new Dictionary<TypeDefinitionHandle, bool>();
        bool Reaches(TypeDefinitionHandle h, int depth)
        {
            if (reach.TryGetValue(h, out var known)) return known;
            bool r;
            if (local.Contains(MetadataTokens.GetToken(h))) r = true;
            else if (depth > 64) r = true; // a chain this long is odd: let the loaded type decide
            else
            {
                var baseType = md.GetTypeDefinition(h).BaseType;
                r = !baseType.IsNil && baseType.Kind switch
                {
                    HandleKind.TypeDefinition => Reaches((TypeDefinitionHandle)baseType, depth + 1),
                    HandleKind.TypeReference => ReferenceIsBase((TypeReferenceHandle)baseType),
                    HandleKind.TypeSpecification => true, // a generic base: decided once loaded
                    _ => false,
                };
            }
            reach[h] = r;
            return r;
        }
        // A class of another assembly: loaded (that one type) and asked, as it may derive from a base itself.
        var foreign = new Dictionary<TypeReferenceHandle, bool>();
        bool ReferenceIsBase(TypeReferenceHandle h)
        {
            if (foreign.TryGetValue(h, out var known)) return known;
            var r = md.GetTypeReference(h);
            bool result = names.Contains((md.GetString(r.Namespace), md.GetString(r.Name)));
            if (!result)
            {
                try
                {
                    var t = assembly.ManifestModule.ResolveType(MetadataTokens.GetToken(h));
                    result = bases.Any(b => b.IsAssignableFrom(t));
                }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
                {
                    result = true; // let the loaded class decide
                }
            }
            foreign[h] = result;
            return result;
        }

        var tokens = new List<int>();
        foreach (var h in md.TypeDefinitions)
        {
            var def = md.GetTypeDefinition(h);
            if ((def.Attributes & (TypeAttributes.Abstract | TypeAttributes.Interface)) != 0) continue;
            if (Reaches(h, 0)) tokens.Add(MetadataTokens.GetToken(h));
        }
        return tokens;
    }
}
