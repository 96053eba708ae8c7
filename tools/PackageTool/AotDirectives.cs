using System.Reflection;
using System.Text;
using System.Xml.Linq;

namespace AvenueRunner.PackageTool;

/// <summary>
/// Directives for the native (ahead-of-time) build. Content sets component fields by reflection and makes the
/// lists it fills at run time (<c>List&lt;T&gt;</c> of a field's element type): a native build has no code for a
/// list type nothing else makes, unless told. This walks the public fields and writable properties content can
/// reach and names every list and array type among them.
/// </summary>
public static class AotDirectives
{
    private static readonly XNamespace Ns = "http://schemas.microsoft.com/netfx/2013/01/metadata";

    public static IReadOnlyList<Assembly> GameAssemblies { get; } =
    [
        typeof(AvenueRunner.Program).Assembly,
        typeof(AvenueRunner.Game.Run.GameAttribute).Assembly,
        typeof(AvenueRunner.Platform.Engine).Assembly,
        typeof(AvenueRunner.Platform.Raylib.RaylibBackend).Assembly,
    ];

    /// <summary>The list and array types reachable through public instance fields and writable properties of the game's types.</summary>
    public static IReadOnlyCollection<Type> Collect()
    {
        var found = new HashSet<Type>();
        var walked = new HashSet<Type>();
        void Walk(Type t)
        {
            if (!walked.Add(t)) return;
            if (t.IsArray)
            {
                found.Add(t);
                Walk(t.GetElementType()!);
                return;
            }
            if (t.IsGenericType && !t.ContainsGenericParameters)
            {
                if (t.GetGenericTypeDefinition() == typeof(List<>)) found.Add(t);
                foreach (var a in t.GetGenericArguments()) Walk(a);
                return;
            }
            if (!GameAssemblies.Contains(t.Assembly)) return;
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance)) Walk(f.FieldType);
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.CanWrite) Walk(p.PropertyType);
        }
        foreach (var asm in GameAssemblies)
            foreach (var t in asm.GetTypes())
                if (!t.ContainsGenericParameters) Walk(t);
        return found;
    }

    public static void Write(string path)
    {
        var app = new XElement(Ns + "Application");
        foreach (var group in Collect().GroupBy(DefiningAssembly).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var asm = new XElement(Ns + "Assembly", new XAttribute("Name", group.Key));
            foreach (var name in group.Select(Name).Order(StringComparer.Ordinal))
                asm.Add(new XElement(Ns + "Type", new XAttribute("Name", name), new XAttribute("Dynamic", "Required All")));
            app.Add(asm);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        new XDocument(new XElement(Ns + "Directives", app)).Save(path);
    }

    private static string DefiningAssembly(Type t) => (t.IsArray ? t.GetElementType()! : t.IsGenericType ? t.GetGenericTypeDefinition() : t).Assembly.GetName().Name!;

    /// <summary>A type's name as the directives write it: generic arguments in brackets, each with its assembly.</summary>
    private static string Name(Type t)
    {
        if (t.IsArray) return Name(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.FullName!;
        var sb = new StringBuilder(t.GetGenericTypeDefinition().FullName).Append('[');
        var args = t.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('[').Append(Name(args[i])).Append(',').Append(args[i].Assembly.GetName().Name).Append(']');
        }
        return sb.Append(']').ToString();
    }
}
