using Quarry.Platform.Scene;

namespace Quarry.Game.Core;

/// <summary>
/// How a manager claims its one role when it is created: the first one alive keeps it; a later one removes only its own
/// component. The static is never cleared: a manager torn down with its scene reads as absent, so the next scene's claims.
/// </summary>
public static class Singleton
{
    public static void Claim<T>(ref T? instance, T candidate) where T : Component
    {
        if (instance.Exists() && !ReferenceEquals(instance, candidate))
        {
            candidate.Scene.Destroy(candidate);
            return;
        }
        instance = candidate;
    }
}
