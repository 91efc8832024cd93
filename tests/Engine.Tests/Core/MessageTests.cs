/*
 * Checks how messages reach components by method name: to one object with Send, up through
 * ancestors with SendUpward, and down through descendants with Broadcast. Each test builds a small
 * tree of objects in a TestRig, adds Receiver components and compares the text that each one
 * collected in Got.
 */
namespace Homestead.Engine.Tests.Core;

public class MessageTests
{
    private sealed class Receiver : Component
    {
        public readonly List<string> Got = [];
        public void HitMarker() => Got.Add("hit");
        public void TakeDamage(float amount) => Got.Add($"damage {amount}");
        public void Pick(int n) => Got.Add($"int {n}");
        public void Pick(string s) => Got.Add($"string {s}");
        /// <summary>
        /// Null ends the relay chain, so the last receiver only logs.
        /// </summary>
        public Receiver? Next;
        public void Relay(float amount)
        {
            // The nested Send runs before this receiver logs its own amount. If a nested call
            // overwrote the outer call's argument, the wrong number would appear in Got.
            Next?.Send("Relay", amount * 2);
            Got.Add($"relay {amount}");
        }
    }

    /// <summary>
    /// A null argument reaches a float parameter as 0, the runtime type of the argument picks
    /// between the two Pick overloads, and an unknown name does nothing.
    /// </summary>
    [Theory]
    [InlineData("HitMarker", null, "hit")]
    [InlineData("TakeDamage", 12.5f, "damage 12.5")]
    [InlineData("TakeDamage", null, "damage 0")]
    [InlineData("Pick", 3, "int 3")]
    [InlineData("Pick", "x", "string x")]
    [InlineData("NoSuchOperation", 1, null)]
    public void Send_ToObject(string message, object? arg, string? expected)
    {
        using var rig = new TestRig();
        var o = rig.Scene.Create("O");
        var r = o.Add<Receiver>();
        o.Send(message, arg);
        if (expected is null) Assert.Empty(r.Got);
        else Assert.Equal([expected], r.Got);
    }

    [Fact]
    public void SendUpward_ReachesAncestors_SkipsObjectsWithoutReceiver()
    {
        using var rig = new TestRig();
        var top = rig.Scene.Create("Top");
        var topR = top.Add<Receiver>();
        var middle = rig.Scene.Create("Middle", top.Transform); // no receiver
        var bottom = rig.Scene.Create("Bottom", middle.Transform);
        var bottomR = bottom.Add<Receiver>();
        var sibling = rig.Scene.Create("Sibling", top.Transform).Add<Receiver>();

        bottom.SendUpward("HitMarker");
        Assert.Equal(["hit"], topR.Got);
        Assert.Equal(["hit"], bottomR.Got);
        Assert.Empty(sibling.Got);

        // Broadcast reaches Bottom through Middle, which has no receiver; this is its second hit,
        // after the upward one.
        top.Broadcast("HitMarker");
        Assert.Equal(2, bottomR.Got.Count);
        Assert.Single(sibling.Got);
    }

    [Fact]
    public void Send_FromInsideAReceiver_KeepsEachArgument()
    {
        using var rig = new TestRig();
        var first = rig.Scene.Create("First").Add<Receiver>();
        var second = rig.Scene.Create("Second").Add<Receiver>();
        var third = rig.Scene.Create("Third").Add<Receiver>();
        first.Next = second;
        second.Next = third;

        // 1.5 doubles at each hop: 1.5, 3, 6. The second send, 4, gives 4, 8, 16.
        first.SceneObject.Send("Relay", 1.5f);
        first.SceneObject.Send("Relay", 4f);

        Assert.Equal(["relay 1.5", "relay 4"], first.Got);
        Assert.Equal(["relay 3", "relay 8"], second.Got);
        Assert.Equal(["relay 6", "relay 16"], third.Got);
    }
}
