/*
 * Pins how a Vector3 is kept as text in the preferences, and what a reader gets when that text is
 * bad or absent. The first two tests call Encode and TryDecode directly; the others read through
 * GetVector3 on the preference store of a GameRig. A stored but unusable value logs one error and
 * reads as zero, while a missing key hands back the caller's default silently.
 */
using Homestead.Game.Furnishing;

namespace Homestead.Game.Tests.Furnishing;

public class ArrayPrefsTests
{
    /// <summary>
    /// The expected text is a literal, so a change of byte layout made in Encode and TryDecode
    /// together still fails here instead of making saved values unreadable.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, -2f, "AAAAwD8AAAAAAAAAwA==")]
    [InlineData(-0f, 0f, -0f, "AAAAAIAAAAAAAAAAgA==")]
    [InlineData(float.MaxValue, -1e30f, 123456.789f, "AP//f3/K8knxZSDxRw==")]
    [InlineData(0.1f, -90f, 360f, "AM3MzD0AALTCAAC0Qw==")]
    public void Vector_EncodesByteExact_AndReadsBackBitForBit(float x, float y, float z, string base64)
    {
        var v = new Vector3(x, y, z);
        Assert.Equal(base64, ArrayPrefs.Encode(v));

        Assert.True(ArrayPrefs.TryDecode(base64, out var back, out _));
        // negative zero equals zero as a float: compare the bits
        Assert.Equal(BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(back.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(y), BitConverter.SingleToInt32Bits(back.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(z), BitConverter.SingleToInt32Bits(back.Z));
    }

    [Fact]
    public void MoreThanThreeFloats_UsesTheFirstThree()
    {
        Assert.True(ArrayPrefs.TryDecode("AAAAgD8AAABAAABAQAAAgEA=", out var v, out _));
        Assert.Equal(new Vector3(1, 2, 3), v);
    }

    [Theory]
    [InlineData("AQAAgD8AAABAAABAQA==", "array type 1")]   // type byte 1
    [InlineData("AAAAgD8AAABAAABA", "12 bytes")]           // a float short by one byte
    [InlineData("AAAAgD8=", "1 of the 3")]                 // one float
    [InlineData("AA==", "0 of the 3")]                     // an empty array
    [InlineData("", "0 bytes")]
    [InlineData("not base64 at all!", "not Base64")]
    public void MalformedValue_LogsAnError_AndReadsAsZero(string stored, string reason)
    {
        using var rig = new GameRig();
        rig.Prefs.SetString("itemDataIndex_0_level0position", stored);

        // The default (9, 9, 9) differs from zero, so falling back to it cannot pass for the zero
        // that a malformed value must give.
        var v = ArrayPrefs.GetVector3(rig.Prefs, "itemDataIndex_0_level0position", new Vector3(9, 9, 9));

        Assert.Equal(Vector3.Zero, v);
        var error = Assert.Single(rig.Runtime.Log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Contains("itemDataIndex_0_level0position", error);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 0f, float.NegativeInfinity)]
    public void NonFiniteVector_IsMalformed_LogsAnError_AndReadsAsZero(float x, float y, float z)
    {
        using var rig = new GameRig();
        // Encode has to accept NaN and infinities without throwing; the refusal is expected on
        // reading.
        rig.Prefs.SetString("itemDataIndex_0_level0rotation", ArrayPrefs.Encode(new Vector3(x, y, z)));

        Assert.Equal(Vector3.Zero, ArrayPrefs.GetVector3(rig.Prefs, "itemDataIndex_0_level0rotation", new Vector3(9, 9, 9)));
        var error = Assert.Single(rig.Runtime.Log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Contains("itemDataIndex_0_level0rotation", error);
        Assert.Contains("non-finite", error);
    }

    [Fact]
    public void MissingKey_GivesTheDefault_WithoutALogLine()
    {
        using var rig = new GameRig();
        Assert.Equal(new Vector3(9, 8, 7), ArrayPrefs.GetVector3(rig.Prefs, "nothing", new Vector3(9, 8, 7)));
        // The log must be wholly empty, so setting up the rig may not write a line either.
        Assert.Empty(rig.Runtime.Log.Recent);
    }
}
