using System.Globalization;
using System.Text;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>
/// A plain test track: a row of checkpoints 30 units apart, each a trigger with its two gates
/// and its light, the camera corners and the race controller. Cars and markers are small
/// stand-in templates, used only where the packaged content has none.
/// </summary>
internal static class BattleTrack
{
    public const float Spacing = 30f;

    /// <summary>
    /// The count is part of the name, so tracks of different lengths get separate scene files.
    /// </summary>
    public static string SceneName(int points) => "BattleTest_" + points;

    public static string Scene(int points)
    {
        var json = new StringBuilder();
        json.Append("{ \"name\": \"").Append(SceneName(points)).Append("\", \"objects\": [\n");
        var refs = new List<string>();
        for (int i = 0; i < points; i++)
        {
            string name = "Point_" + i;
            // The quotes belong to the JSON string; references keep index order in m_PointArray.
            refs.Add("\"#" + name + "\"");
            // The trailing comma is valid even after the last checkpoint, because LeftDown always
            // follows.
            json.Append(Checkpoint(name, i * Spacing)).Append(",\n");
        }
        // RightUp lies at x = 400, past point 13 at 13 * 30 = 390; a point 14 would stand at 420,
        // beyond it.
        json.Append("""
              { "name": "LeftDown", "position": [-40, 0, -40] },
              { "name": "RightUp", "position": [400, 0, 40] },
              { "name": "Race", "components": [ { "type": "BattleManager",
            """);
        json.Append("\"m_PointArray\": [").Append(string.Join(", ", refs)).Append("], ");
        json.Append("\"m_LeftDown\": \"#LeftDown\", \"m_RightUp\": \"#RightUp\", \"m_CameraPosition\": [0, 60, -20] } ] }\n] }\n");
        return json.ToString();
    }

    /// <summary>
    /// With the $$ prefix, single braces are literal JSON and only double braces insert values.
    /// </summary>
    private static string Checkpoint(string name, float x) => $$"""
          { "name": "{{name}}", "position": [{{F(x)}}, 0, 0],
            "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [6, 2, 6] }, { "type": "PointTriggerCom" } ],
            "children": [
              { "name": "PLAYER_WALL", "layer": 10, "position": [0, 1, 3.5], "components": [ { "type": "BoxCollider", "Size": [6, 2, 0.4] } ] },
              { "name": "AI_WALL", "layer": 11, "position": [0, 1, 3.9], "components": [ { "type": "BoxCollider", "Size": [6, 2, 0.4] } ] },
              { "name": "Light_Box", "position": [0, 0.5, 0] }
            ] }
        """;

    /// <summary>
    /// A culture with decimal commas would turn 7.5 into "7,5", which a JSON array reads as two
    /// numbers.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stand-in templates by address: a car body, an AI car, the camera and two bare markers.</summary>
    public static readonly (string Key, string Json)[] StandInPrefabs =
    [
        ("Prefabs/player.prefab", """
            { "name": "player", "tag": "Player", "layer": 8,
              "components": [
                { "type": "Rigidbody", "Mass": 1, "Constraints": "FreezeRotation" },
                { "type": "BoxCollider", "Size": [1.6, 1, 3] },
                { "type": "PlayerCtrl" } ] }
            """),
        ("Prefabs/ai.prefab", """
            { "name": "ai", "tag": "AI", "layer": 9,
              "components": [
                { "type": "Rigidbody", "Mass": 1, "Constraints": "FreezeRotation" },
                { "type": "BoxCollider", "Size": [1.6, 1, 3] },
                { "type": "AICtrl" } ] }
            """),
        ("Prefabs/camera.prefab", """
            { "name": "camera", "rotation": [65, 0, 0], "components": [ { "type": "Camera" }, { "type": "CameraFollow" } ] }
            """),
        ("Prefabs/targetarrow.prefab", """{ "name": "targetarrow" }"""),
        ("Prefabs/pointarrow.prefab", """{ "name": "pointarrow" }"""),
    ];
}
