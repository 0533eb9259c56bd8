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
    // Arguments, one a line in the file named first: "out=", "context=" (namespace and class), "define=", "ref=", "src=".
    static int Main(string[] args)
    {
        if (args.Length != 1 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: ContentJsonGenerator <argument file>");
            return 2;
        }
        string? output = null, context = null;
        var defines = new List<string>();
        var references = new List<string>();
        var sources = new List<string>();
        foreach (var line in File.ReadAllLines(args[0]))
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
            Console.Error.WriteLine($"{args[0]}: needs out= and context= (the context class with its namespace)");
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
