namespace Homestead.Game.Platform;

/// <summary>The device's calendar clock, which the player can set as they like (game time is the engine's).</summary>
public interface IWallClock
{
    /// <summary>Local date and time, of kind <see cref="DateTimeKind.Local"/>.</summary>
    DateTime Now { get; }
}

/// <summary>The computer's own clock.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // this is the one place the calendar clock is read; the game reaches it through IWallClock
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
