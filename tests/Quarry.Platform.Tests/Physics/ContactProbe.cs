using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Physics;

/// <summary>What the probes heard, as "Receiver enter Other@step", in the order they heard it.</summary>
public sealed class ContactLog : HostService
{
    public List<string> Lines { get; } = new();
    public List<Collision> Collisions { get; } = new();

    /// <summary>Lines heard by one object, without its name: "enter Zone@3".</summary>
    public List<string> Of(string receiver) =>
        Lines.Where(l => l.StartsWith(receiver + " ", StringComparison.Ordinal)).Select(l => l[(receiver.Length + 1)..]).ToList();
}

/// <summary>Writes every trigger and collision message its object gets to the host's <see cref="ContactLog"/>.</summary>
public sealed class ContactProbe : Component
{
    private ContactLog ContactLog => Host.Service<ContactLog>();
    private string Now => "@" + Time.FrameCount;

    protected override void OnTriggerEnter(Collider other) => ContactLog.Lines.Add($"{Name} enter {other.Name}{Now}");

    protected override void OnTriggerExit(Collider other) => ContactLog.Lines.Add($"{Name} exit {other.Name}{Now}");

    protected override void OnCollisionEnter(Collision collision)
    {
        ContactLog.Lines.Add($"{Name} collide {collision.Object.Name}{Now}");
        // The world reuses the collision it tells: a copy is kept.
        ContactLog.Collisions.Add(new Collision(collision.Collider, collision.Contacts));
    }
}

/// <summary>Switches off whatever enters its zone, as a pickup does with what it collects.</summary>
public sealed class Vanisher : Component
{
    protected override void OnTriggerEnter(Collider other) => other.Object.SetActive(false);
}
