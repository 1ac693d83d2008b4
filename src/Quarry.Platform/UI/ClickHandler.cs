using System.Reflection;
using Quarry.Platform.Scene;

namespace Quarry.Platform.UI;

/// <summary>
/// A method a button calls when clicked, bound in content: the public method <see cref="Method"/> of the component
/// <see cref="Component"/> on object <see cref="Target"/> (without a component name, the first component there that
/// has such a method), with at most one argument: <see cref="Int"/>, <see cref="Float"/> or <see cref="String"/>.
/// </summary>
public sealed class ClickHandler
{
    private Component? _component;
    private MethodInfo? _method;
    private object?[]? _arguments;

    public SceneObject? Target { get; set; }
    public string? Component { get; set; }
    public string Method { get; set; } = "";
    public int? Int { get; set; }
    public float? Float { get; set; }
    public string? String { get; set; }

    /// <summary>Finds the method; null when bound, else the field at fault and what is wrong.</summary>
    internal (string Field, string Problem)? Bind()
    {
        _component = null;
        _method = null;
        if (Target is null) return (nameof(Target), "names no object; give {\"ref\": \"<object id>\"}");
        int given = (Int.HasValue ? 1 : 0) + (Float.HasValue ? 1 : 0) + (String is null ? 0 : 1);
        if (given > 1) return (nameof(Int), "give at most one argument: Int, Float or String");
        Type[] parameters = Int.HasValue ? [typeof(int)] : Float.HasValue ? [typeof(float)] : String is not null ? [typeof(string)] : [];

        bool anyNamed = false;
        Type? nameFound = null;
        foreach (var candidate in Target.Components)
        {
            var type = candidate.GetType();
            if (Component is not null && type.Name != Component && type.FullName != Component) continue;
            anyNamed = true;
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (method.Name != Method) continue;
                nameFound ??= type;
                if (!method.GetParameters().Select(p => p.ParameterType).SequenceEqual(parameters)) continue;
                _component = candidate;
                _method = method;
                _arguments = parameters.Length == 0 ? [] : [(object?)Int ?? (object?)Float ?? String];
                return null;
            }
        }
        if (!anyNamed)
            return Component is null
                ? (nameof(Target), $"object '{Target.Path}' has no components")
                : (nameof(Component), $"object '{Target.Path}' has no component '{Component}'");
        if (nameFound is null)
            return (nameof(Method), Component is null
                ? $"no component on '{Target.Path}' has a public method '{Method}'"
                : $"{Component} has no public method '{Method}'");
        var gives = Int.HasValue ? "an Int" : Float.HasValue ? "a Float" : String is not null ? "a String" : "no argument";
        return (nameof(Method), $"{nameFound.Name}.{Method} takes {Shapes(nameFound)}, but the handler gives {gives}");
    }

    private string Shapes(Type type) => string.Join(" or ", type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
        .Where(m => m.Name == Method)
        .Select(m => "(" + string.Join(", ", m.GetParameters().Select(p => Spoken(p.ParameterType))) + ")"));

    private static string Spoken(Type type) =>
        type == typeof(int) ? "int" : type == typeof(float) ? "float" : type == typeof(string) ? "string" : type.Name;

    /// <summary>Calls the method; a fault in it is logged with the button's path and the click goes on.</summary>
    internal void Invoke(Button button)
    {
        var log = button.Log;
        if (_method is null || !_component.Exists() || !ReferenceEquals(_component!.Object, Target))
        {
            if (Bind() is { } problem)
            {
                log.Error($"button '{button.Object.Path}': click handler {problem.Field}: {problem.Problem}");
                return;
            }
        }
        try { _method!.Invoke(_component, _arguments); }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            log.Error($"button '{button.Object.Path}': {_component!.GetType().Name}.{Method} failed: {inner.GetType().Name}: {inner.Message}");
        }
    }
}
