using System.Reflection;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Localization;

/// <summary>
/// Every English text a player can read: the <see cref="LocalizedAttribute"/> fields of the components
/// of a loaded scene (its labels, prompts and hints), and the marked constants that code shows. The
/// translation tables are checked against it.
/// </summary>
public static class StringCatalogue
{
    /// <summary>Adds the readable texts of every object of the world, active or not.</summary>
    public static void CollectScene(World world, ISet<string> into)
    {
        foreach (var root in world.Roots)
        {
            Collect(root.Transform, into);
        }
    }

    /// <summary>Adds the marked constants and static texts of the assemblies.</summary>
    public static void CollectCode(IEnumerable<Assembly> assemblies, ISet<string> into)
    {
        const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var field in type.GetFields(Static))
                {
                    if (field.IsDefined(typeof(LocalizedAttribute)))
                    {
                        Add(field.IsLiteral ? field.GetRawConstantValue() : field.GetValue(null), into);
                    }
                }
            }
        }
    }

    /// <summary>True for a text worth translating: it holds a letter.</summary>
    public static bool IsReadable(string text)
    {
        foreach (var c in text)
        {
            if (char.IsLetter(c))
            {
                return true;
            }
        }

        return false;
    }

    private static void Collect(Transform node, ISet<string> into)
    {
        foreach (var component in node.GameObject.Components)
        {
            // A label that names itself (a language, a version) is never translated.
            if (component is Pyramid.Engine.UI.Text { localize: false })
            {
                continue;
            }

            foreach (var field in LocalizedFields(component.GetType()))
            {
                Add(field.GetValue(component), into);
            }
        }

        foreach (var child in node.Children)
        {
            Collect(child, into);
        }
    }

    private static IEnumerable<FieldInfo> LocalizedFields(Type type)
    {
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.IsDefined(typeof(LocalizedAttribute)))
            {
                yield return field;
            }
        }
    }

    private static void Add(object? value, ISet<string> into)
    {
        switch (value)
        {
            case string s when IsReadable(s):
                into.Add(s);
                break;
            case IEnumerable<string> many:
                foreach (var s in many)
                {
                    Add(s, into);
                }

                break;
        }
    }
}
