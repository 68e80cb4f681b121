/*
 * Build sets up a nearly black level, places a see-through panel before the player's head and puts
 * four pictures and one text label on it, all starting at alpha 0. It then gives the label, the
 * head, the timing and the list of entries to a CreditsManager on the panel's own object. The
 * entries pair each text with its seconds and pictures, and refer to the same picture objects that
 * Build created, so the pictures must exist before the list is made.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// Build index 6: the credits roll in the dark before the player: what the game is made of and the
/// open-source libraries and fonts it stands on, with their licences; then the splash again.
/// </summary>
public static class CreditsScene
{
    static readonly Color Text = new(0.9f, 0.87f, 0.8f);

    public static void Build(GameWorld world, Scene scene)
    {
        var level = LevelBasics.Build(world, new BasicsSpec { Player = new RigStart(Vector3.Zero, 0f), Achievements = false });
        var kit = level.Kit;
        var rig = level.Rig!;
        rig.Head.BackgroundColor = new Color(0.005f, 0.005f, 0.01f);
        world.GetSystem<RenderWorld>().AmbientLight = Color.Black;

        var offset = new Vector3(0f, 0f, 2.2f);
        // The same offset goes to the manager as menuOffset, so the starting place and the
        // manager's setting agree; change it in one place only. The panel's facing is the vector
        // from it back to the head.
        var ahead = HeadFollowPanel.Target(rig.Head.Transform, offset);
        var canvas = kit.Panel("Credits Panel", ahead, rig.Head.Transform.Position - ahead, new Vector2(1300, 800), 420f, new Color(0f, 0f, 0f, 0f));
        // Pictures start white with alpha 0: the colour leaves the texture untinted, and nothing
        // shows until the alpha is raised. They are also kept out of raycasts.
        RawImage Picture(string name, Texture texture, Vector2 position, Vector2 size) =>
            world.CreateObject(name, canvas.Transform).AddComponent<RawImage>(r =>
            {
                r.Texture = texture; r.Position = position; r.Size = size; r.Color = new Color(1f, 1f, 1f, 0f); r.RaycastTarget = false;
            });
        var logo = Picture("Credits Logo", Logos.Emblem(), new(0, 170), new(760, 505));
        var emblem = Picture("Credits Emblem", Logos.Emblem(withName: false), new(0, 170), new(560, 295));
        var tape = Picture("Credits Tape", Logos.Cassette(), new(0, 180), new(430, 239));
        var eyes = Picture("Credits Eyes", Logos.Eyes(), new(0, 180), new(600, 225));
        var label = kit.Text(canvas, "Credits Text", "", new(0, -200), new(1250, 330), 38, Text with { A = 0f });

        canvas.SceneObject.AddComponent<CreditsManager>(m =>
        {
            m.creditsLabel = label;
            m.playerCamera = rig.Head.SceneObject;
            m.menuOffset = offset;
            m.fadeDuration = 1.2f;
            m.creditEntries = Entries(logo, emblem, tape, eyes);
        });
    }

    /// <summary>
    /// Called without pictures, as for the licence entries, this gives an empty image list rather
    /// than null.
    /// </summary>
    static CreditEntry Entry(string text, float seconds, params RawImage[] images) =>
        new() { text = text, displayDuration = seconds, images = images.Select(i => new CreditImage { rawImage = i }).ToList() };

    /// <summary>
    /// The emblem serves both the second entry and the last, as one shared object, so its state
    /// carries over between them. The display times add up to 34.5 s; a longer text needs its own
    /// seconds raised, since nothing here derives them from its length.
    /// </summary>
    static List<CreditEntry> Entries(RawImage logo, RawImage emblem, RawImage tape, RawImage eyes) =>
    [
        Entry("A night shift in a haunted facility.\nEleven to six. Keep them out.", 3.5f, logo),
        Entry("The night\nthe attic, the clock and the insanity hour; the security cameras;\nthe flashlight, the Geiger counter and the curtains", 3.5f, emblem),
        Entry("The creatures\nVozeza the wolf, Revad the eagle, the Ruzu za Zore\nmodelled, animated and voiced in code", 3.5f, eyes),
        Entry("The collectables\nfive recorded tapes, the easter eggs, thirteen achievements;\nevery sound of the game is synthesised, every picture painted in code", 3.5f, tape),
        Entry("Built from its own parts\nthe host: scenes, physics, navigation, animation, audio, interaction\nthe desktop window and renderer, the headless simulator", 4f),
        Entry(".NET\nMIT License", 3f),
        Entry("raylib and its C# bindings Raylib-cs 7.0.2\nzlib License", 3f),
        Entry("DejaVu Sans fonts\nBitstream Vera Fonts licence; DejaVu changes in the public domain", 3.5f),
        Entry("Tested with xUnit.net 2.9.3 (Apache License 2.0)\nthe .NET Test SDK and coverlet (MIT License)\nmeasured with BenchmarkDotNet 0.15.8 (MIT License)", 4f),
        Entry("Thank you for working the night shift.", 3f, emblem),
    ];
}
