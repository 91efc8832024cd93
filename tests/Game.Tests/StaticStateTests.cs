/*
 * Searches four assemblies by reflection for static fields whose value or contents can change, and
 * fails when one is not on a written allowance list. Fields does the scan and yields each suspect
 * with its full name; MutableStatics keeps the names alone. One test compares those names with the
 * list in both directions, so the list can neither lag behind the code nor outlive it. The other
 * takes the entries marked Instance and requires [ThreadStatic] on the fields themselves. The
 * field's declaration is judged, never its current value, so no game has to run.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Homestead.Game.Tests;

/// <summary>
/// State belongs to the runtime, the scene or a component: a static that can change is shared by every game in the
/// process, so two games (two tests, a bench beside a test) would see each other's values.
/// </summary>
public class StaticStateTests
{
    // Field = declaring type's full name + "." + field name (auto-properties by their property name).
    // Entries marked Instance must be [ThreadStatic]: a plain static would be shared by two games on two threads.
    private const string Instance = "per-thread";

    /// <summary>
    /// A key must equal, letter for letter, the name Fields builds. The value Instance is compared
    /// by EveryPublishedInstance_IsPerThread and so puts a demand on the field; any other text is
    /// only a reason for the reader and is not checked.
    /// </summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        // the published instances: per thread, so each game (one per test thread) publishes its own
        ["Homestead.Game.Player.Velm_InventoryManager.Instance"] = Instance,
        ["Homestead.Game.Player.Velm_PauseManager.Instance"] = Instance,
        ["Homestead.Game.Monetization.AdsManager.instance"] = Instance,
        ["Homestead.Game.Monetization.MoreGame.instance"] = Instance,
        ["Homestead.Game.Monetization.Purchaser.instance"] = Instance,
        ["Homestead.Game.Monetization.RateUS_Popup.instance"] = Instance,
        ["Homestead.Game.Furnishing.ItemHolder.instance"] = Instance,
        ["Homestead.Game.Furnishing.PlaceItem.instance"] = Instance,
        ["Homestead.Game.Flow.FirstSceneController.instance"] = Instance,
        ["Homestead.Game.Flow.GameManager.instance"] = Instance,
        ["Homestead.Game.Flow.MainMenuButton.instance"] = Instance,
        ["Homestead.Game.Flow.MainController.instance"] = Instance,
        ["Homestead.Game.Flow.MonoUtils.instance"] = Instance,
        ["Homestead.Game.Flow.UI_Managger.Instance"] = Instance,
        ["Homestead.Game.Flow.Velm_LoadingScreen.instance"] = Instance,
        ["Homestead.Game.Combat.AI.GameSceneManager.instance"] = Instance,
        ["Homestead.Game.Platform.GameServices._bound"] = Instance, // the binding of a thread to its game
        // pure caches of generated constant data, shared by every game
        ["Homestead.Game.Platform.Template.Music.Made"] = "the generated tunes, made once under a lock and never changed",
        ["Homestead.Game.Combat.Weapons.WeaponSounds.Cache"] = "the synthesised weapon sounds, made once under a lock and never changed",
        ["Homestead.Game.Art.Icons.Cache"] = "the drawn icons, made once under a lock and never changed",
        ["Homestead.Game.Art.Palette.Cache"] = "the flat colour textures, a concurrent map of pictures never changed once made",
        ["Homestead.Game.Flow.PuzzleArt.Cache"] = "the drawn puzzle pictures, made once under a lock and never changed",
        ["Homestead.Engine.Skeleton.BoneMeshes"] = "meshes made from constant input, filled under a lock",
        ["Homestead.Engine.Skeleton.PartMeshes"] = "meshes made from constant input, filled under the bone meshes' lock",
        ["Homestead.Engine.SoundSynth.Cache"] = "the synthesised clips, made once under a lock and never changed",
        ["Homestead.Engine.MessageBus.Cache"] = "receivers found per type and name, a concurrent map of constant answers",
        ["Homestead.Engine.CopyMap.FieldCache"] = "the copyable fields of each type, a concurrent map of constant answers",
        ["Homestead.Engine.Thumbnail.Mips"] = "mip levels of each texture, remade when its version changes",
        ["Homestead.Engine.MessageBus._spareArguments"] = Instance, // a per-thread pool of argument arrays
        // the native window's callbacks have no argument to carry their window; one window per process
        ["Homestead.Engine.Desktop.WindowEvents.Queue"] = "window callbacks",
        ["Homestead.Engine.Desktop.WindowEvents._nextMouse"] = "window callbacks",
        ["Homestead.Engine.Desktop.WindowEvents._nextKey"] = "window callbacks",
        ["Homestead.Engine.Desktop.WindowEvents._currentWindow"] = "window callbacks",
        ["Homestead.Engine.Desktop.WindowEvents._window"] = "window callbacks",
        ["Homestead.Engine.Desktop.WindowEvents.Installed"] = "window callbacks",
        // constant tables of the engine, left to the engine's part of this work (immutable types)
        ["Homestead.Engine.NavigationMesh.DirX"] = "engine table",
        ["Homestead.Engine.NavigationMesh.DirZ"] = "engine table",
        ["Homestead.Engine.NavigationMesh.DirOf"] = "engine table",
        ["Homestead.Engine.NavigationMesh.DiagonalNeeds"] = "engine table",
        ["Homestead.Engine.Layers.Names"] = "engine table",
        ["Homestead.Engine.Desktop.DesktopInput.MouseButtons"] = "engine table",
        ["Homestead.Engine.Desktop.DesktopInput.PadButtons"] = "engine table",
    };

    /// <summary>
    /// One type stands for each assembly to scan. An assembly without an entry here is not looked
    /// at, so a new project with game state needs a type of its own in this array.
    /// </summary>
    private static readonly Assembly[] Assemblies =
    [
        typeof(Runtime).Assembly,
        typeof(Homestead.Engine.Desktop.DesktopHost).Assembly,
        typeof(Homestead.Game.Platform.GameServices).Assembly,
        typeof(Homestead.Samples.DemoScene).Assembly,
    ];

    /// <summary>
    /// Passes only when the fields found and the keys of the list are the same set.
    /// </summary>
    [Fact]
    public void NoStaticCanChange_OutsideTheAllowanceList()
    {
        // Made into a list because both comparisons below read it, and the scan is lazy.
        var found = Assemblies.SelectMany(MutableStatics).ToList();
        var unexpected = found.Where(f => !Allowed.ContainsKey(f)).ToList();
        Assert.True(unexpected.Count == 0,
            "static state that can change, shared by every game in the process:\n  " + string.Join("\n  ", unexpected) +
            "\nmove it to the runtime, the game context, the scene or the component that owns it (or make a pure cache readonly and thread-safe)");
        // The reverse check: a field that was renamed, removed or made a readonly plain value is
        // no longer found, and its entry fails here. Otherwise a later field of the same name
        // would be allowed unseen.
        var stale = Allowed.Keys.Except(found).ToList();
        Assert.True(stale.Count == 0, "allowed but no longer there (remove from the list): " + string.Join(", ", stale));
    }

    /// <summary>
    /// Judges only fields on the list; a new static instance that is missing from it fails the
    /// other test instead.
    /// </summary>
    [Fact]
    public void EveryPublishedInstance_IsPerThread()
    {
        // A name outside the list gives null here, which differs from Instance, so the field is
        // passed over without a lookup error.
        var shared = Assemblies.SelectMany(Fields).Where(f => Allowed.GetValueOrDefault(f.Name) == Instance && !f.Field.IsDefined(typeof(ThreadStaticAttribute)))
            .Select(f => f.Name).ToList();
        Assert.True(shared.Count == 0, "published instances shared by every thread (mark them [ThreadStatic]): " + string.Join(", ", shared));
    }

    private static IEnumerable<string> MutableStatics(Assembly a) => Fields(a).Select(f => f.Name);

    /// <summary>
    /// A lazy walk over the types of one assembly, nested and non-public ones included. The
    /// FieldInfo travels with the name so that a caller can still read the field's attributes.
    /// </summary>
    private static IEnumerable<(string Name, FieldInfo Field)> Fields(Assembly a)
    {
        foreach (var t in a.GetTypes())
        {
            // Closure and lambda classes keep delegates in static fields of their own; those would
            // be reported although nobody declared them.
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) continue;
            // GetFields returns nothing unless Static is joined by Public or NonPublic; both are
            // given so that private state counts too.
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A const is a static field to reflection as well, but it can't be assigned.
                if (f.IsLiteral) continue;
                // Readonly fixes the reference, not what it points to: a readonly string is
                // dropped here, a readonly int[] is reported, and a plain static int is reported
                // whatever its type.
                if (f.IsInitOnly && !IsMutableCollection(f.FieldType)) continue;
                yield return ($"{t.FullName}.{Name(f)}", f);
            }
        }
    }

    /// <summary>
    /// An auto-property's field is named like &lt;Instance&gt;k__BackingField. The closing bracket
    /// is at index 9, so the slice 1..9 gives Instance, the name used in the list.
    /// </summary>
    private static string Name(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.EndsWith("k__BackingField") ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    /// <summary>
    /// Decides from the declared type of the field, and the order matters: the read-only exceptions
    /// must return before the general test at the end.
    /// </summary>
    private static bool IsMutableCollection(Type t)
    {
        if (t.IsArray) return true;
        // Named by itself because it implements neither of the collection interfaces tested below.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>)) return true;
        // These types implement ICollection<T> although their contents are fixed, so the last test
        // would take them for mutable.
        if (t.Namespace == "System.Collections.Immutable" || t.Namespace == "System.Collections.Frozen") return false;
        // The same holds for ReadOnlyCollection and ReadOnlyDictionary, matched by the start of
        // their full names.
        if (t.IsGenericType && t.GetGenericTypeDefinition().FullName!.StartsWith("System.Collections.ObjectModel.ReadOnly")) return false;
        // The non-generic interface finds List and Dictionary; HashSet implements only the generic
        // one, hence the second half.
        return typeof(ICollection).IsAssignableFrom(t) ||
               t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>) &&
                                          !t.IsInterface);
    }
}
