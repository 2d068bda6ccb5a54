using System.Collections;
using System.Globalization;
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Crease.Engine.Serialization;
using Crease.Engine.Timing;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// Small jobs every part of the game shares: delayed calls owned by a component, fades of UI images and
/// texts, JSON wrappers, numbered resource series, scene-tree queries and conversions. It also holds the
/// background colours of the levels (the debugging overrides are the scene's <see cref="DebugOverrides"/>).
/// </summary>
public static class Utils
{
    public static string[] COLORS_CAM = ["#00FAFF", "#31FFB1", "#5E95FD", "#FFA5F8"];

    public enum FadeType
    {
        IN = 0,
        OUT = 1,
    }

    /// <summary>
    /// Calls <paramref name="callback"/> once, <paramref name="delay"/> seconds of game time from now, never
    /// inside this call. The wait belongs to <paramref name="owner"/>: deactivating or destroying its object
    /// before then cancels the call.
    /// </summary>
    public static void DelayCallback(float delay, Component owner, Action callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        owner.StartSequence(_DelayPieceOfCode(delay, callback));
    }

    /// <summary>
    /// Fades <paramref name="image"/> in from transparent or out from its current opacity over
    /// <paramref name="time"/> seconds, replacing any fade still running on it (whose callback then never runs).
    /// </summary>
    public static void FadeImage(Image image, float time, FadeType fadeType, Action? callback = null) => Fade(image, time, fadeType, callback);

    /// <summary>The same as <see cref="FadeImage"/>, for a text.</summary>
    public static void FadeText(Text text, float time, FadeType fadeType, Action? callback = null) => Fade(text, time, fadeType, callback);

    /// <summary>Fades every image on <paramref name="obj"/> and on each of its ancestors (not its children).</summary>
    public static void FadeAllImage(SceneObject obj, float time, FadeType fadeType)
    {
        ArgumentNullException.ThrowIfNull(obj);
        List<Image> images = [];
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            t.SceneObject.GetComponents(images);
        }

        foreach (Image image in images)
        {
            FadeImage(image, time, fadeType);
        }
    }

    public static Color ModifyAlpha(Color color, float alpha) => color.WithAlpha(alpha);

    public static T JsonToObject<T>(string text) => Json.FromJson<T>(text);

    /// <summary>The "data" record of <paramref name="text"/>; an object without one gives a record of defaults, as the reader fills absent fields.</summary>
    public static T JsonToObjectWithData<T>(string text)
    {
        ObjectJsonObject<T> wrapper = Json.FromJson<ObjectJsonObject<T>>(text);
        return wrapper.data ?? DefaultRecord<T>();
    }

    public static T[] JsonToArray<T>(string text)
    {
        ObjectJson<T> wrapper = Json.FromJson<ObjectJson<T>>("{\"data\":" + text + "}");
        return wrapper.data ?? throw new System.Text.Json.JsonException("The text is not an array.");
    }

    /// <summary>The series <paramref name="path"/>0, <paramref name="path"/>1, … up to the first missing number.</summary>
    public static T[] LoadResourcesAsset<T>(Resources resources, string path)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(resources);
        T[] items = resources.LoadSeries<T>(path);
        Log.Info("[" + path + "] : " + items.Length.ToString(CultureInfo.InvariantCulture) + " " + typeof(T).Name + " load !");
        return items;
    }

    /// <summary>
    /// Like <see cref="LoadResourcesAsset{T}"/>, for a series of templates whose root carries a <typeparamref name="T"/>:
    /// each template is built once, inactive, under a holder in <paramref name="scene"/> (as an asset that copies are
    /// made from), and the series ends at the first number that is missing or whose root has no <typeparamref name="T"/>.
    /// A loader registered for <typeparamref name="T"/> itself is used as it is.
    /// </summary>
    public static T[] LoadResourcesComponent<T>(Resources resources, string path, Scene? scene = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(resources);
        T[] items;
        if (resources.CanLoad<T>())
        {
            items = resources.LoadSeries<T>(path);
        }
        else
        {
            ArgumentNullException.ThrowIfNull(scene, "scene (the templates of \"" + path + "\" are built in it)");
            items = LoadComponentSeries<T>(resources, path, scene);
        }

        Log.Info("Load Resources Mono : " + items.Length.ToString(CultureInfo.InvariantCulture) + " " + typeof(T).Name + " load !");
        return items;
    }

    /// <summary>The first direct child of <paramref name="parent"/> named exactly <paramref name="name"/>, or null.</summary>
    public static SceneObject? GetChildObjectByName(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.Transform.Find(name)?.SceneObject;
    }

    /// <summary>Calls <paramref name="action"/> on every descendant of <paramref name="parent"/> (not on it), depth first.</summary>
    public static void ApplyToAllChild(Transform parent, Action<Transform> action)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            action(child);
            ApplyToAllChild(child, action);
        }
    }

    /// <summary>
    /// The component nearest to <paramref name="position"/> among those satisfying <paramref name="condition"/>
    /// (all when it is null), the earlier one on equal distances; null when none qualifies. The condition is only
    /// asked about a component nearer than the best so far.
    /// </summary>
    public static T? GetClosestComponent<T>(T[] components, Vector3 position, Func<T, bool>? condition = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(components);
        T? best = null;
        float bestDistance = float.MaxValue;
        foreach (T component in components)
        {
            float distance = Vector3.Distance(component.Transform.Position, position);
            if (distance < bestDistance && (condition is null || condition(component)))
            {
                best = component;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>Whole minutes and seconds, "mm:ss"; the fraction is cut off and minutes are not capped.</summary>
    public static string FormatTime(float time)
    {
        int seconds = (int)time;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
    }

    /// <summary>An HTML colour ("#5E95FD"); text that does not parse gives transparent black.</summary>
    public static Color StringToColor(string text) => HtmlColor.TryParse(text, out Color color) ? color : Color.Clear;

    /// <summary>
    /// The yaw, in [0, 360), with which an object faces <paramref name="direction"/>: 0 along +z, 90 along +x,
    /// 270 along −x. The angle is measured in 3D; a zero vector gives 0.
    /// </summary>
    public static float GetAngleByDirection(Vector3 direction)
    {
        float angle = Angle(Vector3.UnitZ, direction);
        if (Vector3.Cross(Vector3.UnitZ, direction).Y < 0f)
        {
            angle = 360f - angle;
        }

        // A heading a hair left of straight ahead rounds to 360 in single precision; it is straight ahead.
        return angle >= 360f ? 0f : angle;
    }

    /// <summary>One of <see cref="COLORS_CAM"/>, drawn uniformly from <paramref name="random"/>.</summary>
    public static Color GetColorCamLevel(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return StringToColor(COLORS_CAM[random.Range(0, COLORS_CAM.Length)]);
    }

    private static void Fade(Graphic graphic, float time, FadeType fadeType, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        Tweens.Kill(graphic);
        if (fadeType == FadeType.IN)
        {
            graphic.Color = ModifyAlpha(graphic.Color, 0f);
        }

        Tweener<float> tween = graphic.FadeTo(fadeType == FadeType.IN ? 1f : 0f, time);
        if (callback is not null)
        {
            tween.OnComplete(callback);
        }
    }

    private static IEnumerator _DelayPieceOfCode(float delay, Action callback)
    {
        yield return Wait.Seconds(delay);
        callback();
    }

    // The unsigned angle in degrees between two vectors; 0 when either is (nearly) zero.
    private static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    // The templates loaded one by one: a missing file or a root without the component ends the series there.
    private static T[] LoadComponentSeries<T>(Resources resources, string path, Scene scene)
        where T : Component
    {
        List<T> found = [];
        SceneObject? holder = null;
        for (int n = 0; ; n++)
        {
            SceneTemplate? template = resources.Load<SceneTemplate>(path + n.ToString(CultureInfo.InvariantCulture));
            if (template is null)
            {
                break;
            }

            holder ??= scene.CreateObject("[" + path + "]", null, active: false);
            SceneObject root = scene.Instantiate(template, holder.Transform);
            if (root.GetComponent<T>() is not { } component)
            {
                root.Destroy();
                break;
            }

            found.Add(component);
        }

        return [.. found];
    }

    private static T DefaultRecord<T>()
    {
        if (typeof(T) == typeof(string))
        {
            return (T)(object)"";
        }

        return typeof(T).IsValueType || typeof(T).GetConstructor(Type.EmptyTypes) is not null
            ? Activator.CreateInstance<T>()
            : throw new System.Text.Json.JsonException("The text has no \"data\" object, and " + typeof(T).Name + " has no default.");
    }
}
