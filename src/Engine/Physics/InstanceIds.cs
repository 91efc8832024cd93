namespace Homestead.Engine;

/// <summary>Hands out the ids of volumes and rigid bodies: unique in the process, one counter for both kinds.</summary>
internal static class InstanceIds
{
    private static int _next;

    public static int Next() => Interlocked.Increment(ref _next);
}
