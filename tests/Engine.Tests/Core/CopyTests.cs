/*
 * Checks that copying an object, whether a template or a live one, gives an independent twin.
 * References to things inside the copied tree must point into the copy, while references to things
 * outside stay as they were. Holder has a field for each shape of reference and notes during
 * creation what it could see, which shows that the references were fixed before the component's
 * own code ran.
 */
namespace Homestead.Engine.Tests.Core;

public class CopyTests
{
    private sealed class Holder : Component, IEveryFrame
    {
        public int Price = 5;
        public Transform? Muzzle;
        public SceneObject? Outside;
        public Holder? Self;
        public List<Transform> Points = [];
        public Transform[] Slots = [];
        public Action? OnPress;
        public int Frames;
        public string SeenInCreate = "";
        public void EveryFrame() => Frames++;
        /// <summary>
        /// Gives the muzzle's name and whether it shares this object's root, such as "Muzzle/True".
        /// Without a muzzle it would give "/False", so an empty string means that creation hasn't
        /// run.
        /// </summary>
        protected internal override void WhenCreated() => SeenInCreate = Muzzle?.SceneObject.Name + "/" + (Muzzle?.Root == Transform.Root);
        public void Press() => Price++;
    }

    [Fact]
    public void CopyOfTemplate_ClonesFields_AndRemapsInternalReferences()
    {
        using var rig = new TestRig();
        var outside = rig.Scene.Create("Outside");
        var template = SceneObject.CreateTemplate("Gun");
        var muzzle = SceneObject.CreateTemplate("Muzzle", template.Transform);
        var h = template.Add<Holder>(x =>
        {
            x.Price = 40;
            x.Muzzle = muzzle.Transform;
            x.Outside = outside;
            // One list holds an inner and an outer reference, so remapping has to be decided item
            // by item.
            x.Points = [muzzle.Transform, outside.Transform];
            x.Slots = [muzzle.Transform];
        });
        h.Self = h;
        // The delegate is bound to the template's holder. In the copy it must be bound to the
        // copy's holder, or pressing it would raise the template's price.
        h.OnPress = h.Press;

        rig.Host.StepFrames(3);
        Assert.Equal(0, h.Frames); // templates never run
        Assert.Equal("", h.SeenInCreate);

        // The template's holder has not been created even now, so what the copy reports in
        // SeenInCreate comes from its own creation.
        var copy = rig.Scene.Copy(template, position: new Vector3(1, 2, 3));
        var c = copy.Get<Holder>()!;
        Assert.NotSame(h, c);
        Assert.Equal(40, c.Price);
        Assert.Same(copy.Transform.Find("Muzzle"), c.Muzzle);
        Assert.Equal("Muzzle/True", c.SeenInCreate); // references were remapped before creation ran
        Assert.Same(outside, c.Outside);
        Assert.Same(c, c.Self);
        Assert.Same(c.Muzzle, c.Points[0]);
        Assert.Same(outside.Transform, c.Points[1]);
        Assert.NotSame(h.Points, c.Points);
        Assert.Same(c.Muzzle, c.Slots[0]);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        // Only the copy's price goes from 40 to 41, which proves that the delegate's target was
        // moved.
        c.OnPress!();
        Assert.Equal(41, c.Price);
        Assert.Equal(40, h.Price);

        rig.Host.StepFrames(2);
        Assert.Equal(2, c.Frames);
        Assert.Equal(0, h.Frames);
    }

    [Fact]
    public void CopyOfLiveObject_KeepsActiveFlagsAndLayers()
    {
        using var rig = new TestRig();
        var live = rig.Scene.Create("Live");
        live.Layer = 8;
        live.Tag = "sofa";
        var hiddenChild = rig.Scene.Create("Hidden", live.Transform);
        // The child is switched off by its own flag while its parent stays on, so the copy has to
        // keep the two flags apart.
        hiddenChild.SetActive(false);
        var copy = rig.Scene.Copy(live);
        Assert.Equal((8, "sofa"), (copy.Layer, copy.Tag));
        Assert.False(copy.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(copy.ActiveInHierarchy);
    }
}
