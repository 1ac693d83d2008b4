using Quarry.Platform.Scene;

namespace Quarry.Platform.Content;

/// <summary>
/// Whether a component can run as it stands: its [Required] references set, then its own <see cref="IContentChecked"/>
/// rules. Asked when content loads and again after a save is restored into the component.
/// </summary>
internal static class ContentCheck
{
    public static (string Field, string Problem)? Problem(Component component)
    {
        foreach (var member in ComponentMember.Of(component.GetType()).Values)
            if (member.Rules.Required && member.Rules.PresenceProblem(member.Get(component)) is { } problem) return (member.Name, problem);
        return component is IContentChecked check ? check.CheckContent() : null;
    }
}
