using System.Globalization;
using System.Numerics;
using System.Reflection;
using static TileOrchard.Engine.Tests.Rendering.RenderTestKit;

namespace TileOrchard.Engine.Tests.Rendering;

/// <summary>
/// Every public settable property of every graphic, renderer and canvas (and of the components that shape
/// what a canvas draws: rect transforms, groups, masks, scalers), found by reflection, is set on its own after
/// the picture was kept; the kept frame must then be the first frame of a scene built with
/// that value from the start. A setter that forgets to let go of what is kept (the picture, a text's
/// layout, a renderer's place in the order) leaves the old picture standing and fails here.
/// </summary>
public class InvalidationSweepTests
{
    // The types the sweep covers: whatever draws, so a new graphic or renderer is swept as soon as it exists,
    // and the components that shape what a canvas draws.
    private static readonly Type[] Shapers = { typeof(RectTransform), typeof(CanvasGroup), typeof(RectMask), typeof(CanvasScaler) };

    // Renderers whose settings do not shape the picture: a particle emitter is drawn again every frame its
    // particles live (its settings shape the particles it emits next), and its own tests cover it.
    private static readonly HashSet<Type> NeverKept = new() { typeof(ParticleEmitter) };

    private static IEnumerable<Type> Drawables() =>
        typeof(Graphic).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsPublic: true } && !NeverKept.Contains(t)
                        && (t.IsSubclassOf(typeof(Graphic)) || t.IsSubclassOf(typeof(Renderer)) || t == typeof(Canvas) || Shapers.Contains(t)))
            .OrderBy(t => t.Name, StringComparer.Ordinal);

    private static IEnumerable<PropertyInfo> Settable(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
            .OrderBy(p => p.Name, StringComparer.Ordinal);

    // Properties that never shape a picture: they are still swept (kept must equal fresh), but no state
    // has to show them.
    private static readonly HashSet<string> NotDrawn = new(StringComparer.Ordinal)
    {
        "Graphic.RaycastTarget",
        "CanvasGroup.Interactable",
        "CanvasGroup.BlocksRaycasts",
        // A rect transform lays out whether it is enabled or not, and a canvas follows its scaler either way.
        "RectTransform.Enabled",
        "CanvasScaler.Enabled",
    };

    // The states a type is tried in, so that each property has one where it shows (a fill amount shows on
    // a filled image, a fill centre on a sliced one). Every type is also tried as it is made.
    private static readonly Dictionary<Type, (string Name, Action<Component> Setup)[]> States = new()
    {
        [typeof(Image)] = new (string, Action<Component>)[]
        {
            ("sprite", c => ((Image)c).Sprite = Bordered()),
            ("sliced", c => { var i = (Image)c; i.Sprite = Bordered(); i.Type = ImageType.Sliced; }),
            ("horizontal fill", c => { var i = (Image)c; i.Sprite = Bordered(); i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.5f; }),
            ("radial fill", c => { var i = (Image)c; i.Sprite = Bordered(); i.Type = ImageType.Filled; i.FillAmount = 0.3f; }),
        },
        [typeof(InputBlocker)] = new (string, Action<Component>)[]
        {
            ("tinted", c => ((Graphic)c).Color = new Color(0.2f, 0.3f, 0.4f, 0.5f)),
            ("tinted in its rect", c => { var b = (InputBlocker)c; b.Color = new Color(0.2f, 0.3f, 0.4f, 0.5f); b.CoversScreen = false; }),
        },
        [typeof(Text)] = new (string, Action<Component>)[]
        {
            ("outlined", c => { var t = (Text)c; t.Value = "Level 5"; t.OutlineColor = new Color(1, 0, 0); }),
            ("shadowed", c => { var t = (Text)c; t.Value = "Level 5"; t.ShadowColor = new Color(0, 0, 1); }),
            ("wrapped", c => ((Text)c).Value = "Collect three fruits to clear the board"),
            ("best fit", c => { var t = (Text)c; t.Value = "Collect three fruits to clear the board"; t.BestFit = true; t.MinFontSize = 20; }),
        },
        [typeof(SpriteRenderer)] = new (string, Action<Component>)[]
        {
            ("simple", c => ((SpriteRenderer)c).Sprite = Sprite(new(0.5f, 0.5f))),
            ("sliced", c => { var s = (SpriteRenderer)c; s.Sprite = Bordered(); s.DrawMode = SpriteDrawMode.Sliced; s.Size = new Vector2(2, 1); }),
        },
        [typeof(WorldText)] = new (string, Action<Component>)[]
        {
            ("label", c => ((WorldText)c).Text = "12"),
        },
        [typeof(Canvas)] = new (string, Action<Component>)[]
        {
            ("on the board's layer", c => ((Canvas)c).SortingLayerName = "Default"),
        },
        [typeof(RectTransform)] = new (string, Action<Component>)[]
        {
            ("stretched", c => ((RectTransform)c).Stretch()),
        },
        [typeof(CanvasGroup)] = new (string, Action<Component>)[]
        {
            ("faded", c => ((CanvasGroup)c).Alpha = 0.5f),
            ("under a faded group", c => c.Transform.Parent!.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f),
        },
        [typeof(CanvasScaler)] = new (string, Action<Component>)[]
        {
            ("matching the height", c => ((CanvasScaler)c).MatchWidthOrHeight = 1f),
        },
        [typeof(RectMask)] = new (string, Action<Component>)[]
        {
            ("its image outside", c => c.Transform.Children[0].GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300, 0)),
        },
    };

    private static Sprite Bordered() => Sprite(new(0.5f, 0.5f), textureId: 12, border: new Vector4(10, 10, 10, 10));

    public static TheoryData<string> Types()
    {
        var data = new TheoryData<string>();
        foreach (var t in Drawables()) data.Add(t.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void Each_property_set_on_its_own_draws_the_picture_a_fresh_scene_draws(string typeName)
    {
        var type = Drawables().Single(t => t.Name == typeName);
        var states = new List<(string Name, Action<Component> Setup)> { ("as made", _ => { }) };
        if (States.TryGetValue(type, out var more)) states.AddRange(more);
        var unseen = new List<string>();
        foreach (var property in Settable(type))
        {
            bool shown = false;
            foreach (var (state, setup) in states)
            {
                var kept = new Scene(type, setup);
                kept.Frame();
                string before = kept.Frame();
                var value = Other(property, property.GetValue(kept.Subject));
                property.SetValue(kept.Subject, value);
                string after = kept.Frame();

                var fresh = new Scene(type, c => { setup(c); property.SetValue(c, value); });
                Assert.True(fresh.Frame() == after, $"{type.Name}.{property.Name} set to {value} ({state}): the kept frame is not the fresh one");
                // Once more with nothing changed: still the same picture.
                Assert.Equal(after, kept.Frame());
                shown |= after != before;
            }
            string key = $"{property.DeclaringType!.Name}.{property.Name}";
            if (!shown && !NotDrawn.Contains(key) && !NotDrawn.Contains($"{type.Name}.{property.Name}")) unseen.Add(key);
        }
        // A property no state shows would pass above whether it invalidates or not.
        Assert.True(unseen.Count == 0, $"no state of {type.Name} shows {string.Join(", ", unseen)}: add one to States");
    }

    [Fact]
    public void The_sweep_covers_every_graphic_and_renderer_of_the_engine()
    {
        var names = Drawables().Select(t => t.Name).ToList();
        Assert.Contains("Image", names);
        Assert.Contains("Text", names);
        Assert.Contains("InputBlocker", names);
        Assert.Contains("SpriteRenderer", names);
        Assert.Contains("WorldText", names);
        Assert.Contains("Canvas", names);
        Assert.Contains("CanvasGroup", names);
        Assert.Contains("RectTransform", names);
        Assert.Contains("FillAmount", Settable(typeof(Image)).Select(p => p.Name));
    }

    /// <summary>A value the property does not have: one that shows in the picture where the property does.</summary>
    private static object? Other(PropertyInfo property, object? current)
    {
        var t = property.PropertyType;
        if (property.Name == "SortingLayerName")
        {
            int id = SortingLayers.IdOf((string)current!);
            return SortingLayers.All[id + 1 < SortingLayers.All.Count ? id + 1 : id - 1];
        }
        if (property.Name == "SortingLayerId") return (int)current! + 1 < SortingLayers.All.Count ? (int)current! + 1 : (int)current! - 1;
        if (t == typeof(bool)) return !(bool)current!;
        if (t == typeof(int)) return (int)current! + 1;
        if (t == typeof(float)) return (float)current! is var f && f == 0 ? 0.5f : f * 0.6f;
        if (t == typeof(string)) return (string)current! + "7";
        if (t == typeof(Vector2)) return (Vector2)current! * 1.5f + new Vector2(0.5f, 0.25f);
        if (t == typeof(Color)) return (Color)current! == new Color(0.2f, 0.6f, 0.4f, 0.8f) ? new Color(0.9f, 0.1f, 0.3f, 0.7f) : new Color(0.2f, 0.6f, 0.4f, 0.8f);
        if (t == typeof(Color[])) return new[] { new Color(0.9f, 0.1f, 0.3f, 0.7f), new Color(0.2f, 0.6f, 0.4f, 0.8f) };
        if (t == typeof(Sprite[])) return new[] { Sprite(new(0.3f, 0.6f), textureId: 21, w: 16, h: 16) };
        if (t == typeof(Sprite)) return Sprite(new(0.3f, 0.6f), textureId: 21, border: new Vector4(4, 6, 8, 12), w: 80, h: 40);
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            int i = Array.IndexOf(values, current);
            return values.GetValue((i + 1) % values.Length);
        }
        throw new NotSupportedException($"{property.DeclaringType!.Name}.{property.Name}: no other value for {t.Name}; teach the sweep one");
    }

    /// <summary>The subject first (so a change of its order shows against its neighbour), then a world sprite.</summary>
    private sealed class Scene
    {
        private readonly HeadlessHost _host = new(width: 400, height: 300);
        public readonly Component Subject;

        public Scene(Type type, Action<Component> setup)
        {
            var rt = _host.Runtime;
            rt.CreateObject("Camera").AddComponent<Camera>();
            Component subject = null!;
            rt.Build(() =>
            {
                if (Shapers.Contains(type))
                {
                    subject = Shaper(rt, type);
                }
                else if (type == typeof(Canvas))
                {
                    var go = rt.CreateObject("Canvas");
                    subject = go.AddComponent<Canvas>();
                    var panel = RectTransform.Create(go, "Panel").Place(new(0.5f, 0.5f), new(10, 5), new(80, 60));
                    panel.GameObject.AddComponent<Image>().Color = new Color(0.5f, 0.7f, 0.2f);
                }
                else if (type.IsSubclassOf(typeof(Graphic)))
                {
                    var go = rt.CreateObject("Canvas");
                    go.AddComponent<Canvas>();
                    var rect = RectTransform.Create(go, "Subject").Place(new(0.5f, 0.5f), new(10, 5), new(120, 80));
                    subject = (Component)Activator.CreateInstance(type)!;
                    rect.GameObject.AddComponent(subject);
                }
                else
                {
                    subject = (Component)Activator.CreateInstance(type)!;
                    rt.CreateObject("Subject").AddComponent(subject);
                }
                setup(subject);
            });
            Subject = subject;
            AddSprite(rt, "Neighbour", Sprite(new(0f, 0f), textureId: 9));
            _host.Frame();
        }

        // A canvas (scaled to a reference size) with a group over a mask over a half-clipped image in a rect of
        // its own; the subject is the one of those of the type.
        private static Component Shaper(EngineRuntime rt, Type type)
        {
            var go = rt.CreateObject("Canvas");
            var scaler = go.AddComponent<CanvasScaler>();
            // Not the screen's shape, so the match between width and height shows.
            scaler.ReferenceResolution = new Vector2(600, 600);
            go.AddComponent<Canvas>();
            var group = RectTransform.Create(go, "Group").Place(new(0.5f, 0.5f), new(-20, 10), new(160, 100));
            var canvasGroup = group.GameObject.AddComponent<CanvasGroup>();
            var mask = group.GameObject.AddComponent<RectMask>();
            // Wholly outside the clip when moved by a change below, so a cull shows as well as the cut.
            var panel = RectTransform.Create(group.GameObject, "Panel").Place(new(0.5f, 0.5f), new(60, 20), new(120, 80));
            var image = panel.GameObject.AddComponent<Image>();
            image.Sprite = Bordered();
            image.Type = ImageType.Sliced; // its borders follow the scaler's pixels per unit

            return type == typeof(RectTransform) ? panel : type == typeof(CanvasGroup) ? canvasGroup : type == typeof(RectMask) ? mask : scaler;
        }

        public string Frame()
        {
            var rec = new Recorder(400, 300);
            _host.Runtime.Render(rec);
            return string.Join("\n", rec.Calls);
        }
    }

    /// <summary>Every call with everything it carries, fonts and clips included.</summary>
    private sealed class Recorder(int width, int height) : IRenderer
    {
        public readonly List<string> Calls = new();
        public int Width => width;
        public int Height => height;
        public void Clear(Color color) { Calls.Clear(); Calls.Add($"clear {color}"); }
        public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
        {
            var parts = new List<string> { $"tri {texture.Id}" };
            foreach (var v in vertices) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{v.Position}/{v.UV}/{v.Color}"));
            Calls.Add(string.Join(" ", parts));
        }
        public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color) =>
            Calls.Add(string.Create(CultureInfo.InvariantCulture, $"text {font} '{text}' {pixelSize} {transform} {color}"));
        public void PushClip(RectF rect) => Calls.Add($"push {rect}");
        public void PopClip() => Calls.Add("pop");
    }
}
