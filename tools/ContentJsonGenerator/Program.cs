using System.Reflection;
using System.Runtime.Loader;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace ContentJsonGenerator;

/// <summary>
/// Writes the content serializer context's [JsonSerializable] list from the game's sources, so a kind the game
/// registers is read through compiled code without a line of its own. The build runs it before the compiler:
/// the serializer's own generator sees only attributes written to files, never another generator's output.
/// </summary>
internal static class Program
{
    const string CompilerName = "Microsoft.CodeAnalysis";

    /// <param name="args">The argument file and, optionally, the SDK's compiler folder.</param>
    static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: ContentJsonGenerator <argument file> [compiler folder]");
            return 2;
        }
        // The SDK's compiler is compiled ahead of time; the package's copy beside the tool is compiled as it runs,
        // which takes about half the run. The SDK's is used where it is found.
        var compiler = args.Length == 2 ? Path.Combine(args[1], "bincore") : null;
        if (compiler == null || !File.Exists(Path.Combine(compiler, CompilerName + ".dll")) || !File.Exists(Path.Combine(compiler, CompilerName + ".CSharp.dll")))
            return Run(args[0]);
        var context = new CompilerContext(compiler);
        var self = context.LoadFromAssemblyPath(typeof(Program).Assembly.Location);
        var run = self.GetType(typeof(Program).FullName!, throwOnError: true)!.GetMethod(nameof(Run), BindingFlags.NonPublic | BindingFlags.Static)!;
        return (int)run.Invoke(null, [args[0]])!;
    }

    /// <summary>Resolves the compiler from the SDK's folder for the tool loaded into it; everything else from the runtime.</summary>
    sealed class CompilerContext(string folder) : AssemblyLoadContext("compiler")
    {
        protected override Assembly? Load(AssemblyName name)
        {
            var path = Path.Combine(folder, name.Name + ".dll");
            return name.Name!.StartsWith(CompilerName, StringComparison.Ordinal) && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    // Arguments, one a line in the file: "out=", "context=" (namespace and class), "define=", "ref=", "src=".
    static int Run(string argumentFile)
    {
        string? output = null, context = null;
        var defines = new List<string>();
        var references = new List<string>();
        var sources = new List<string>();
        foreach (var line in File.ReadAllLines(argumentFile))
        {
            var split = line.IndexOf('=');
            if (split < 0) continue;
            var value = line[(split + 1)..].Trim();
            switch (line[..split])
            {
                case "out": output = value; break;
                case "context": context = value; break;
                case "define": defines.AddRange(value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)); break;
                case "ref": references.Add(value); break;
                case "src": sources.Add(value); break;
            }
        }
        if (output == null || context == null || !context.Contains('.'))
        {
            Console.Error.WriteLine($"{argumentFile}: needs out= and context= (the context class with its namespace)");
            return 2;
        }

        var options = new CSharpParseOptions(LanguageVersion.Preview, preprocessorSymbols: defines);
        var trees = new SyntaxTree[sources.Count];
        Parallel.For(0, sources.Count, i => trees[i] = CSharpSyntaxTree.ParseText(File.ReadAllText(sources[i]), options, sources[i]));
        var compilation = CSharpCompilation.Create("ContentScan", trees,
            references.Select(r => MetadataReference.CreateFromFile(r)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));

        var found = ContentTypes.Find(compilation);
        var dot = context.LastIndexOf('.');
        var text = ContentTypes.Source(found, context[..dot], context[(dot + 1)..]);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        File.WriteAllText(output, text, new UTF8Encoding(false));
        return 0;
    }
}
