using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Stackyard.Desktop.Tests.Architecture;

/// <summary>
/// Which top-level folders of an assembly's source use which: a type belongs to the folder of the file named after
/// it (one type per file; nested and compiler-made types go with the type they are written in), and it uses every
/// type of the same assembly named in its signatures, fields or method bodies.
/// </summary>
internal sealed class FolderGraph
{
    /// <summary>The folder of a file at the source root.</summary>
    public const string Root = "(root)";

    private FolderGraph(IReadOnlyDictionary<string, string> folderOfType, IReadOnlyDictionary<(string From, string To), string> uses)
    {
        FolderOfType = folderOfType;
        Uses = uses;
    }

    /// <summary>Each mapped type's folder, by the type's full name.</summary>
    public IReadOnlyDictionary<string, string> FolderOfType { get; }

    /// <summary>Every folder-to-folder use, with one example (using type, used type) to show where it is.</summary>
    public IReadOnlyDictionary<(string From, string To), string> Uses { get; }

    public static FolderGraph Of(string assemblyPath, string sourceRoot)
    {
        // Files by name, for types the debug symbols place nowhere (enums, interfaces); a name two folders share
        // places nothing.
        var byName = Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories)
            .GroupBy(Path.GetFileNameWithoutExtension)
            .Where(g => g.Count() == 1)
            .ToDictionary(g => g.Key!, g => g.Single());
        using var module = ModuleDefinition.ReadModule(assemblyPath, new ReaderParameters { ReadSymbols = true });
        var all = module.GetTypes().ToList();
        var folderOf = new Dictionary<string, string>();
        foreach (var type in all)
        {
            var outer = Outermost(type);
            if ((SourceFile(outer) ?? byName.GetValueOrDefault(FileName(outer))) is { } file &&
                Path.GetRelativePath(sourceRoot, file) is var relative && !relative.StartsWith("..", StringComparison.Ordinal) &&
                !relative.StartsWith($"obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                folderOf[type.FullName] = TopFolder(relative);
            }
        }
        var uses = new Dictionary<(string, string), string>();
        foreach (var type in all.Where(t => folderOf.ContainsKey(t.FullName)))
        {
            var from = folderOf[type.FullName];
            foreach (var used in UsedTypes(type))
            {
                if (folderOf.TryGetValue(used, out var to) && to != from)
                {
                    uses.TryAdd((from, to), $"{Outermost(type).FullName} uses {used}");
                }
            }
        }
        return new FolderGraph(folderOf, uses);
    }

    /// <summary>A cycle among the uses (as the folders in order, the first repeated at the end), or null when there is none.</summary>
    public static IReadOnlyList<string>? FindCycle(IEnumerable<(string From, string To)> uses)
    {
        var next = uses.GroupBy(u => u.From).ToDictionary(g => g.Key, g => g.Select(u => u.To).Distinct().Order().ToList());
        var done = new HashSet<string>();
        var path = new List<string>();
        foreach (var start in next.Keys.Order())
        {
            if (Visit(start, next, done, path) is { } cycle)
            {
                return cycle;
            }
        }
        return null;
    }

    private static List<string>? Visit(string folder, Dictionary<string, List<string>> next, HashSet<string> done, List<string> path)
    {
        if (path.IndexOf(folder) is var at and >= 0)
        {
            return [.. path.Skip(at), folder];
        }
        if (!done.Add(folder))
        {
            return null;
        }
        path.Add(folder);
        foreach (var to in next.GetValueOrDefault(folder) ?? [])
        {
            if (Visit(to, next, done, path) is { } cycle)
            {
                return cycle;
            }
        }
        path.RemoveAt(path.Count - 1);
        return null;
    }

    private static string TopFolder(string relative)
    {
        var slash = relative.IndexOf(Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return slash < 0 ? Root : relative[..slash];
    }

    private static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType is { } declaring)
        {
            type = declaring;
        }
        return type;
    }

    private static string FileName(TypeDefinition type) => type.Name.Split('`')[0];

    /// <summary>The file the type is written in, by its methods' debug symbols: the one named after it among a partial type's files.</summary>
    private static string? SourceFile(TypeDefinition outer)
    {
        var documents = Nested(outer)
            .SelectMany(t => t.Methods)
            .Where(m => m.DebugInformation.HasSequencePoints)
            .Select(m => m.DebugInformation.SequencePoints[0].Document.Url)
            .Distinct()
            .ToList();
        return documents.FirstOrDefault(d => Path.GetFileNameWithoutExtension(d) == FileName(outer)) ?? documents.FirstOrDefault();
    }

    private static IEnumerable<TypeDefinition> Nested(TypeDefinition type) => [type, .. type.NestedTypes.SelectMany(Nested)];

    private static IEnumerable<string> UsedTypes(TypeDefinition type)
    {
        var found = new HashSet<string>();
        Add(found, type.BaseType);
        foreach (var implemented in type.Interfaces)
        {
            Add(found, implemented.InterfaceType);
        }
        foreach (var field in type.Fields)
        {
            Add(found, field.FieldType);
        }
        foreach (var method in type.Methods)
        {
            Add(found, method.ReturnType);
            foreach (var parameter in method.Parameters)
            {
                Add(found, parameter.ParameterType);
            }
            if (method.HasBody)
            {
                AddBody(found, method.Body);
            }
        }
        return found;
    }

    private static void AddBody(HashSet<string> found, MethodBody body)
    {
        foreach (var local in body.Variables)
        {
            Add(found, local.VariableType);
        }
        foreach (var instruction in body.Instructions)
        {
            switch (instruction.Operand)
            {
                case TypeReference used:
                    Add(found, used);
                    break;
                case MethodReference called:
                    Add(found, called.DeclaringType);
                    Add(found, called.ReturnType);
                    if (called is GenericInstanceMethod generic)
                    {
                        foreach (var argument in generic.GenericArguments)
                        {
                            Add(found, argument);
                        }
                    }
                    break;
                case FieldReference field:
                    Add(found, field.DeclaringType);
                    Add(found, field.FieldType);
                    break;
            }
        }
    }

    private static void Add(HashSet<string> found, TypeReference? type)
    {
        switch (type)
        {
            case null:
                return;
            case GenericInstanceType generic:
                Add(found, generic.ElementType);
                foreach (var argument in generic.GenericArguments)
                {
                    Add(found, argument);
                }
                return;
            case TypeSpecification specification:
                Add(found, specification.ElementType);
                return;
            default:
                found.Add(type.FullName);
                return;
        }
    }
}
