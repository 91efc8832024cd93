/*
 * Builds the model for a weapon kind out of simple solids and returns it with the marks needed to
 * place it. For picks the builder; a builder fills a new WeaponShape, first the fixed body and
 * then named parts such as the slide, bolt or magazine, and wraps it in a Model. Firearms fill in
 * the muzzle, sight height and Hip, while melee weapons leave those at zero and fill in the rest
 * pose. In this space y is up and -z points ahead, so barrels run to negative z and stocks to
 * positive z. The materials are static and shared by the models, so a change to one shows on
 * whatever uses it.
 */
using Homestead.Game.Art;

namespace Homestead.Game.Combat.Weapons;

/// <summary>The shape of each weapon and where its muzzle, sights and striking point are, in the weapon's own space.</summary>
internal static class WeaponBodies
{
    /// <summary>A model and its marks: the muzzle, the height of the sight line, the melee rest pose.</summary>
    public sealed record Model(WeaponShape Shape, Vector3 Muzzle, float SightHeight, Vector3 RestPosition, Vector3 RestEuler)
    {
        /// <summary>Where the model sits from the firearm's origin: its sight line 0.045 above it, and long guns pushed forward so the stock stays clear of the eye.</summary>
        public Vector3 Hip { get; init; }
    }

    // no darker than a dark grey: under a room's light a near-black albedo reads as a flat black shape
    private static readonly Material Gunmetal = Palette.Metal(0x575B63);
    private static readonly Material Steel = Palette.Metal(0x7E838B);
    private static readonly Material Bright = Palette.Metal(0xC9CED4);
    private static readonly Material Polymer = Palette.Plastic(0x46484E);
    private static readonly Material Walnut = Palette.Wood(0x6E4122);
    private static readonly Material Olive = Palette.Plastic(0x4A5638);
    private static readonly Material Ash = Palette.Wood(0xC9A26A);
    private static readonly Material Tape = Palette.Fabric(0x3A3A40);
    private static readonly Material Hickory = Palette.Wood(0x8A5A32);
    private static readonly Material RedPaint = Palette.Paint(0x9E2A22);
    private static readonly Material Rubber = Palette.Leather(0x303136);
    private static readonly Material Brass = Palette.Metal(0xC09040);
    private static readonly Material ShellRed = Palette.Plastic(0xA8231C);
    /// <summary>
    /// Set through a method because the emission has to be added after the glass is made.
    /// </summary>
    private static readonly Material Lens = LensMaterial();

    private static Material LensMaterial()
    {
        var m = Palette.Glass(0x142641);
        // A faint blue glow of its own, so the glass does not go fully black where no light
        // reaches it.
        m.Emission = new Color(0.02f, 0.05f, 0.1f);
        return m;
    }

    /// <summary>
    /// Builds a new model on each call, so a caller that needs it again should keep it. A kind
    /// without an arm of its own ends up as the knife: a new firearm kind must be added here, or it
    /// gets a model with no muzzle and no sight height.
    /// </summary>
    public static Model For(WeaponKind kind) => kind switch
    {
        WeaponKind.Pistol => Pistol(),
        WeaponKind.Rifle => Rifle(),
        WeaponKind.Shotgun => Shotgun(),
        WeaponKind.Sniper => Sniper(),
        WeaponKind.Bat => Bat(),
        WeaponKind.Axe => Axe(),
        _ => Knife(),
    };

    private static Model Pistol()
    {
        var s = new WeaponShape();
        // The body, which stays still. A negative turn about x swings the lower end backwards,
        // which gives the grip its rake; the rubber box has the same centre and angle but is 0.002
        // wider and 0.01 shallower, so it shows as panels on the sides.
        s.Box(Polymer, new(0, 0.02f, -0.065f), new(0.028f, 0.02f, 0.17f))
         .Box(Polymer, new(0, -0.035f, 0.012f), new(0.029f, 0.1f, 0.046f), new(-14, 0, 0))
         .Box(Rubber, new(0, -0.035f, 0.012f), new(0.031f, 0.07f, 0.036f), new(-14, 0, 0))
         .Box(Polymer, new(0, -0.002f, -0.043f), new(0.008f, 0.005f, 0.05f))
         .Box(Polymer, new(0, 0.008f, -0.067f), new(0.008f, 0.024f, 0.005f));
        // The slide carries its own sights and barrel mouth, so they travel with it. Positions
        // after a Part call are still in weapon space, not measured from the part's point: the
        // slide's point and its main box both have y 0.045.
        s.Part("Slide", new(0, 0.045f, 0))
         .Box(Gunmetal, new(0, 0.045f, -0.07f), new(0.03f, 0.032f, 0.19f))
         .Box(Polymer, new(0, 0.066f, -0.158f), new(0.005f, 0.008f, 0.008f))
         .Box(Polymer, new(0, 0.066f, 0.016f), new(0.022f, 0.008f, 0.008f))
         .Tube(Steel, new(0, 0.047f, -0.167f), 0.0075f, 0.006f);
        // Five grip ribs at the rear of the slide, from z 0.012 to -0.020. They are 0.031 wide
        // against the slide's 0.03, so they stand 0.0005 proud on either side; at equal width the
        // faces would coincide and flicker.
        for (int i = 0; i < 5; i++) s.Box(Polymer, new(0, 0.047f, 0.012f - i * 0.008f), new(0.031f, 0.022f, 0.0025f));
        s.Part("Trigger", new(0, 0.012f, -0.035f)).Box(Steel, new(0, 0.004f, -0.036f), new(0.005f, 0.018f, 0.006f), new(15, 0, 0));
        // The floor plate follows the rake of the grip: it lies 0.053 below the grip's centre,
        // which at 14 degrees means about 0.013 further back, from z 0.012 to about 0.025.
        s.Part("Magazine", new(0, -0.04f, 0.02f)).Box(Gunmetal, new(0, -0.088f, 0.026f), new(0.027f, 0.01f, 0.042f), new(-14, 0, 0));
        // The marks follow the boxes above and must move with them. The sights are centred at
        // 0.066 and 0.008 tall, so their tops are at 0.07, the sight height; Hip lowers the model
        // by 0.025, which leaves the sight line at 0.045. The barrel mouth ends at z -0.170 and
        // the muzzle lies 0.005 ahead of it.
        return new(s, new(0, 0.047f, -0.175f), 0.07f, default, default) { Hip = new(0, -0.025f, -0.05f) };
    }

    private static Model Rifle()
    {
        var s = new WeaponShape();
        // Receiver, handguard, top rail, barrel, sights, grip and stock overlap a little where
        // they meet, so no gap opens between them.
        s.Box(Gunmetal, new(0, 0.04f, -0.05f), new(0.035f, 0.045f, 0.24f))
         .Box(Gunmetal, new(0, 0.006f, -0.03f), new(0.03f, 0.03f, 0.17f))
         .Box(Polymer, new(0, 0.04f, -0.29f), new(0.046f, 0.052f, 0.24f))
         .Box(Gunmetal, new(0, 0.07f, -0.17f), new(0.02f, 0.008f, 0.46f))
         .Tube(Steel, new(0, 0.045f, -0.49f), 0.009f, 0.18f)
         .Tube(Gunmetal, new(0, 0.045f, -0.585f), 0.013f, 0.035f)
         .Box(Gunmetal, new(0, 0.085f, -0.385f), new(0.006f, 0.04f, 0.01f))
         .Box(Gunmetal, new(0, 0.06f, -0.385f), new(0.02f, 0.02f, 0.02f))
         .Box(Gunmetal, new(0, 0.087f, 0.02f), new(0.022f, 0.028f, 0.05f))
         .Box(Polymer, new(0, -0.042f, 0.035f), new(0.028f, 0.085f, 0.036f), new(-20, 0, 0))
         .Box(Polymer, new(0, -0.005f, -0.07f), new(0.008f, 0.005f, 0.06f))
         .Tube(Gunmetal, new(0, 0.04f, 0.13f), 0.014f, 0.12f)
         .Box(Polymer, new(0, 0.02f, 0.24f), new(0.036f, 0.07f, 0.16f), new(-4, 0, 0))
         .Box(Rubber, new(0, 0.015f, 0.325f), new(0.038f, 0.085f, 0.012f));
        // Six ribs along the handguard, from z -0.2 to -0.365, inside its span of -0.17 to -0.41
        // and 0.001 proud on either side.
        for (int i = 0; i < 6; i++) s.Box(Gunmetal, new(0, 0.04f, -0.2f - i * 0.033f), new(0.048f, 0.008f, 0.014f));
        // Two straight boxes make the curved magazine: the upper leans 6 degrees and the lower 16,
        // each bringing its lower end further forward.
        s.Part("Magazine", new(0, -0.01f, -0.1f))
         .Box(Gunmetal, new(0, -0.045f, -0.105f), new(0.024f, 0.07f, 0.05f), new(6, 0, 0))
         .Box(Gunmetal, new(0, -0.1f, -0.12f), new(0.024f, 0.06f, 0.05f), new(16, 0, 0));
        s.Part("Selector", new(0.018f, 0.012f, 0.0f)).Box(Steel, new(0.019f, 0.012f, 0.0f), new(0.004f, 0.006f, 0.02f));
        s.Part("Trigger", new(0, 0.0f, -0.06f)).Box(Steel, new(0, -0.008f, -0.062f), new(0.005f, 0.018f, 0.006f), new(15, 0, 0));
        // Sight height and Hip go together: 0.09 - 0.045 gives the common 0.045, so raising the
        // sights means lowering Hip by as much. The flash hider ends at z -0.6025, just behind the
        // muzzle. The butt reaches z 0.331, which the push of 0.25 brings to about 0.08.
        return new(s, new(0, 0.045f, -0.605f), 0.09f, default, default) { Hip = new(0, -0.045f, -0.25f) };
    }

    private static Model Shotgun()
    {
        var s = new WeaponShape();
        s.Box(Gunmetal, new(0, 0.03f, -0.02f), new(0.036f, 0.052f, 0.17f))
         .Box(Polymer, new(0.0185f, 0.038f, -0.03f), new(0.002f, 0.02f, 0.06f))
         .Tube(Gunmetal, new(0, 0.046f, -0.36f), 0.012f, 0.52f)
         .Tube(Gunmetal, new(0, 0.016f, -0.32f), 0.01f, 0.44f)
         .Box(Gunmetal, new(0, 0.03f, -0.55f), new(0.014f, 0.034f, 0.014f))
         .Ball(Brass, new(0, 0.06f, -0.61f), new(0.003f))
         .Box(Gunmetal, new(0, -0.007f, -0.04f), new(0.008f, 0.005f, 0.055f))
         .Box(Walnut, new(0, -0.005f, 0.095f), new(0.032f, 0.05f, 0.1f), new(-14, 0, 0))
         .Box(Walnut, new(0, -0.012f, 0.245f), new(0.038f, 0.085f, 0.22f), new(-7, 0, 0))
         .Box(Rubber, new(0, -0.025f, 0.36f), new(0.04f, 0.1f, 0.016f), new(-7, 0, 0));
        // The pump's point has the height of the magazine tube, y 0.016, along which the sleeve
        // lies.
        s.Part("Pump", new(0, 0.016f, -0.3f)).Box(Walnut, new(0, 0.014f, -0.3f), new(0.042f, 0.04f, 0.15f));
        // Five grooves on the pump, from z -0.25 to -0.35. They come straight after the Part call
        // for the pump and before the one for the shell; keep that order, so they stay with the
        // wood they sit on.
        for (int i = 0; i < 5; i++) s.Box(Polymer, new(0, 0.014f, -0.25f - i * 0.025f), new(0.044f, 0.042f, 0.006f));
        // The red hull and the brass base overlap by 0.0015, so they read as one cartridge. In
        // this position the shell lies wholly inside the receiver box and is hidden by it until it
        // is moved.
        s.Part("Shell", new(0, 0.0f, 0.0f))
         .Tube(ShellRed, new(0, 0.02f, -0.02f), 0.009f, 0.055f)
         .Tube(Brass, new(0, 0.02f, 0.012f), 0.0095f, 0.012f);
        s.Part("Trigger", new(0, 0.0f, -0.03f)).Box(Steel, new(0, -0.003f, -0.03f), new(0.005f, 0.018f, 0.006f), new(15, 0, 0));
        // The barrel ends at z -0.62, with the muzzle 0.005 beyond. The sight line passes just
        // over the centre of the brass bead: 0.062 - 0.017 gives 0.045.
        return new(s, new(0, 0.046f, -0.625f), 0.062f, default, default) { Hip = new(0, -0.017f, -0.2f) };
    }

    private static Model Sniper()
    {
        var s = new WeaponShape();
        // Stock, grip, cheek rest, receiver and barrel. The receiver tube and the barrel share the
        // axis y 0.04, which the muzzle and the bolt use as well.
        s.Box(Olive, new(0, 0.012f, -0.25f), new(0.046f, 0.048f, 0.36f))
         .Box(Olive, new(0, 0.005f, 0.0f), new(0.046f, 0.052f, 0.16f))
         .Box(Olive, new(0, -0.045f, 0.085f), new(0.034f, 0.075f, 0.04f), new(-20, 0, 0))
         .Box(Olive, new(0, -0.005f, 0.26f), new(0.042f, 0.1f, 0.2f), new(-4, 0, 0))
         .Box(Olive, new(0, 0.055f, 0.24f), new(0.036f, 0.02f, 0.12f))
         .Box(Rubber, new(0, -0.01f, 0.365f), new(0.044f, 0.11f, 0.014f), new(-4, 0, 0))
         .Box(Steel, new(0, -0.02f, -0.01f), new(0.008f, 0.005f, 0.05f))
         .Tube(Gunmetal, new(0, 0.04f, -0.02f), 0.016f, 0.2f)
         .Tube(Gunmetal, new(0, 0.04f, -0.56f), 0.011f, 0.68f)
         .Box(Gunmetal, new(0, 0.04f, -0.91f), new(0.032f, 0.026f, 0.045f))
         .Rod(Gunmetal, new(0.012f, -0.012f, -0.4f), new(0.012f, -0.018f, -0.22f), 0.004f)
         .Rod(Gunmetal, new(-0.012f, -0.012f, -0.4f), new(-0.012f, -0.018f, -0.22f), 0.004f);
        // the scope: a long tube, wide ends, turrets, two rings, glass at both ends
        s.Tube(Polymer, new(0, 0.102f, -0.02f), 0.016f, 0.3f)
         .Lathe(Polymer, new(0, 0.102f, -0.16f), new(0, 0.102f, -0.25f), [new(0.016f, 0), new(0.026f, 0.45f), new(0.026f, 1f), new(0, 1f)])
         .Lathe(Polymer, new(0, 0.102f, 0.12f), new(0, 0.102f, 0.19f), [new(0.016f, 0), new(0.021f, 0.4f), new(0.021f, 1f), new(0, 1f)])
         .Tube(Lens, new(0, 0.102f, -0.2505f), 0.023f, 0.003f)
         .Tube(Lens, new(0, 0.102f, 0.1905f), 0.018f, 0.003f)
         .Rod(Steel, new(0, 0.115f, -0.03f), new(0, 0.135f, -0.03f), 0.01f, 12)
         .Rod(Steel, new(0.012f, 0.102f, -0.03f), new(0.032f, 0.102f, -0.03f), 0.009f, 12)
         .Box(Gunmetal, new(0, 0.072f, -0.1f), new(0.022f, 0.05f, 0.016f))
         .Box(Gunmetal, new(0, 0.072f, 0.06f), new(0.022f, 0.05f, 0.016f));
        // The part's point lies on the axis of the receiver tube, so a turn about that axis swings
        // the handle round it without shifting it sideways. The knob overlaps the end of the rod.
        s.Part("Bolt", new(0.0f, 0.04f, 0.06f))
         .Rod(Steel, new(0.012f, 0.04f, 0.06f), new(0.055f, 0.02f, 0.065f), 0.004f)
         .Ball(Steel, new(0.058f, 0.018f, 0.066f), new(0.009f));
        s.Part("Magazine", new(0, -0.02f, -0.05f)).Box(Gunmetal, new(0, -0.03f, -0.06f), new(0.03f, 0.03f, 0.07f));
        s.Part("Trigger", new(0, -0.01f, -0.01f)).Box(Steel, new(0, -0.015f, -0.012f), new(0.005f, 0.018f, 0.006f), new(15, 0, 0));
        // The sight height is the axis of the scope tube, not the top of a sight, so the eye looks
        // through the middle of the glass; 0.102 - 0.057 again gives 0.045. The muzzle lies 0.0025
        // ahead of the brake's front face.
        return new(s, new(0, 0.04f, -0.935f), 0.102f, default, default) { Hip = new(0, -0.057f, -0.25f) };
    }

    private static Model Bat()
    {
        var s = new WeaponShape();
        // The bat stands along y with the origin in the grip, unlike the guns, which lie along z.
        // A profile pair is a radius and a fraction of the way from the first point to the second:
        // 0.95 on this 0.9 long bat is y 0.755. Starting and ending at radius 0 closes the ends.
        s.Lathe(Ash, new(0, -0.1f, 0), new(0, 0.8f, 0),
            [new(0, 0), new(0.024f, 0.0f), new(0.024f, 0.02f), new(0.014f, 0.04f), new(0.0135f, 0.22f), new(0.017f, 0.38f), new(0.029f, 0.58f), new(0.035f, 0.74f), new(0.036f, 0.95f), new(0.031f, 0.99f), new(0, 1f)], 18)
         .Lathe(Tape, new(0, -0.075f, 0), new(0, 0.12f, 0), [new(0.0155f, 0), new(0.0148f, 1f)], 14)
         .Lathe(RedPaint, new(0, 0.52f, 0), new(0, 0.56f, 0), [new(0.0272f, 0), new(0.0302f, 1f)], 18);
        // No muzzle and no sight height here; the rest pose does the placing. It drops the grip
        // below the view, moves it ahead and leans the upright bat to the side.
        return new(s, default, 0, new(0.05f, -0.3f, -0.22f), new(3, 0, -17));
    }

    private static Model Axe()
    {
        var s = new WeaponShape();
        // The handle stands along y like the bat's. Slab points are pairs of z and y, so the blade
        // faces forward, with its edge at z -0.175. The bright edge starts at -0.145, inside the
        // painted head that ends at -0.15, which leaves no gap between them.
        s.Lathe(Hickory, new(0, -0.12f, 0), new(0, 0.56f, 0),
            [new(0, 0), new(0.02f, 0), new(0.021f, 0.04f), new(0.016f, 0.12f), new(0.015f, 0.6f), new(0.017f, 0.9f), new(0.017f, 1f), new(0, 1f)], 14)
         .Box(RedPaint, new(0, 0.5f, -0.005f), new(0.026f, 0.075f, 0.06f))
         .Box(RedPaint, new(0, 0.5f, 0.035f), new(0.024f, 0.05f, 0.025f))
         .Slab(RedPaint, 0.014f, new(-0.03f, 0.47f), new(-0.03f, 0.53f), new(-0.13f, 0.585f), new(-0.15f, 0.59f), new(-0.15f, 0.405f), new(-0.13f, 0.41f))
         .Slab(Bright, 0.008f, new(-0.145f, 0.408f), new(-0.145f, 0.588f), new(-0.175f, 0.6f), new(-0.175f, 0.395f));
        // Held lower than the bat, closer to the eye and tipped the other way about x.
        return new(s, default, 0, new(0.0f, -0.36f, -0.14f), new(-8, 0, -10));
    }

    private static Model Knife()
    {
        var s = new WeaponShape();
        // The knife lies along z like a gun: handle behind, guard at z -0.025, tip at -0.19. The
        // blade starts at -0.03, touching the guard's rear half so that the two join.
        s.Box(Rubber, new(0, 0, 0.03f), new(0.022f, 0.027f, 0.1f))
         .Box(Steel, new(0, 0, 0.085f), new(0.024f, 0.029f, 0.01f))
         .Box(Steel, new(0, 0, -0.025f), new(0.03f, 0.05f, 0.008f))
         .Slab(Bright, 0.004f, new(-0.03f, 0.013f), new(-0.15f, 0.013f), new(-0.19f, 0.0f), new(-0.15f, -0.015f), new(-0.03f, -0.015f))
         .Box(Steel, new(0, 0.0125f, -0.09f), new(0.006f, 0.002f, 0.12f));
        // The blade already points ahead, so the pose needs small turns and no drop below the
        // view.
        return new(s, default, 0, new(0.0f, 0.06f, -0.13f), new(10, 5, 0));
    }
}
