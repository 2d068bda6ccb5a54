using System.Text.Json;
using Crease.Engine;
using Crease.Engine.Diagnostics;

namespace Quazel;

/// <summary>
/// The obstacle kinds that content files name in their root node's "component" extras:
/// <c>{"type": "ObstacleCharge" | "ObstacleFollow" | "ObstaclePolygone", "obstacle": "Name", "speed": s}</c>.
/// The scene attaches that kind to the node's object and sets its moving object to the direct child called
/// <c>obstacle</c>; <c>speed</c> (patrols only, optional) replaces the default patrol speed. An artist's .glb
/// dropped into the series "Obstacles/Obstacle" is read the same way.
/// </summary>
public static class GameObstacles
{
    /// <summary>Attaches the obstacle kind that <paramref name="settings"/> names to <paramref name="obj"/>; other components are ignored.</summary>
    public static void FromExtras(SceneObject obj, JsonElement settings)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (settings.ValueKind != JsonValueKind.Object
            || !settings.TryGetProperty("type", out JsonElement type)
            || type.ValueKind != JsonValueKind.String)
        {
            return;
        }

        Obstacle obstacle;
        switch (type.GetString())
        {
            case nameof(ObstacleCharge):
                obstacle = obj.AddComponent<ObstacleCharge>();
                break;
            case nameof(ObstacleFollow):
                obstacle = obj.AddComponent<ObstacleFollow>();
                break;
            case nameof(ObstaclePolygone):
                ObstaclePolygone patrol = obj.AddComponent<ObstaclePolygone>();
                if (settings.TryGetProperty("speed", out JsonElement speed))
                {
                    if (speed.ValueKind == JsonValueKind.Number && speed.GetSingle() is float s && s > 0f && float.IsFinite(s))
                    {
                        patrol.speed = s;
                    }
                    else
                    {
                        Log.Warning("Obstacle " + obj.Name + " has the patrol speed " + speed.GetRawText() + "; a positive number is expected, it patrols at the default.");
                    }
                }

                obstacle = patrol;
                break;
            default:
                return;
        }

        string name = settings.TryGetProperty("obstacle", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
        obstacle.obstacle = Utils.GetChildObjectByName(obj, name);
        if (obstacle.obstacle is null)
        {
            Log.Error("Obstacle " + obj.Name + " names the moving object \"" + name + "\", which is not one of its direct children; it stays still.");
        }
    }
}
