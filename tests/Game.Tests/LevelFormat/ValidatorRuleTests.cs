/*
 * Breaks a valid level in one way at a time and checks that LevelLoader.Parse refuses it with an
 * error on the right field. Edits holds the changes by name, and Cases pairs the same names with
 * the expected error path and a piece of its message. Edited reads the fixture afresh, applies one
 * change to the JSON tree and gives back text for the loader. A further test keeps the two tables
 * in step, and the last one loads a level whose dinosaurs keep the rules. To add a rule, add a row
 * of the same name to both tables.
 */
using System.Text.Json.Nodes;
using RaptorRails.Level.Format;

namespace Game.Tests.LevelFormat;

/// <summary>Rules of the validator, each shown by one edit to the small valid fixture.</summary>
public class ValidatorRuleTests
{
    /// <summary>
    /// Keyed by the exact text used in Cases. An action changes the tree it is given in place,
    /// either replacing a whole list, so that the fixture's own entries cannot interfere, or
    /// altering a single field. The `!` after an index relies on the fixture having that entry, so
    /// removing a station, sign, blocker, obstacle, camera or piece from it can break the edits
    /// that reach into it.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonObject>> Edits = new()
    {
        ["cross dino that never moves"] = l => l["dinosaurs"] = Json("""[{ "name": "D", "kind": "raptor", "behaviour": "cross", "state": "Walk", "place": { "at": 700, "right": 20 }, "trigger": 600, "target": { "at": 700, "right": -20 }, "end": { "at": 700, "right": -60 } }]"""),
        ["fighter without a partner who fights back"] = l => l["dinosaurs"] = Json("""[{ "name": "A", "kind": "biped", "behaviour": "fight", "opponent": "B", "weak": true, "trigger": 600, "place": { "at": 700, "right": 20 } }, { "name": "B", "kind": "biped", "behaviour": "roam", "place": { "at": 700, "right": 25 } }]"""),
        ["two chasers"] = l => l["dinosaurs"] = Json("""[{ "name": "A", "kind": "biped", "behaviour": "chase", "trigger": 600, "endTrigger": 900, "place": { "at": 500, "right": 30 } }, { "name": "B", "kind": "biped", "behaviour": "chase", "trigger": 600, "endTrigger": 900, "place": { "at": 520, "right": 30 } }]"""),
        ["chase that ends before it starts"] = l => l["dinosaurs"] = Json("""[{ "name": "A", "kind": "biped", "behaviour": "chase", "trigger": 900, "endTrigger": 600, "place": { "at": 500, "right": 30 } }]"""),
        ["pterosaur that crosses"] = l => l["dinosaurs"] = Json("""[{ "name": "P", "kind": "ptera", "behaviour": "cross", "trigger": 600, "place": { "at": 700, "up": 30 }, "target": { "at": 700, "right": 5, "up": 30 }, "end": { "at": 700, "right": 50, "up": 30 } }]"""),
        ["horn dino right at the zone's start"] = l =>
        {
            // The zone has to name "G" here. Otherwise the rule behind the case "horn dino no zone
            // names" would apply as well, and the distance would not be what is tested.
            l["hornZones"] = Json("""[{ "from": 700, "to": 900, "dino": "G" }]""");
            // The dinosaur stands at 710, 10 m past the zone's start at 700, where the rule asks
            // for at least 30 m.
            l["dinosaurs"] = Json("""[{ "name": "G", "kind": "longneck", "behaviour": "hornFlee", "place": { "at": 710 }, "target": { "at": 715, "right": -30 }, "end": { "at": 720, "right": -70 } }]""");
        },
        ["horn dino no zone names"] = l => l["dinosaurs"] = Json("""[{ "name": "G", "kind": "longneck", "behaviour": "hornFlee", "place": { "at": 710 }, "target": { "at": 715, "right": -30 }, "end": { "at": 720, "right": -70 } }]"""),
        ["overlapping horn zones"] = l => l["hornZones"] = Json("""[{ "from": 700, "to": 900 }, { "from": 850, "to": 1000 }]"""),
        ["crossing outside its zone"] = l => l["hornZones"] = Json("""[{ "from": 700, "to": 900, "crossing": { "at": 950 } }]"""),
        ["AI train as road traffic"] = l => l["hornZones"] = Json("""[{ "from": 700, "to": 900, "crossing": { "at": 850, "traffic": { "startAt": 700, "train": { "path": [ { "at": 850, "right": -50 }, { "at": 850, "right": 50 } ] } } } }]"""),
        ["stations out of order"] = l => l["stations"] = Json("""[{ "name": "A", "at": 1300, "side": "left" }, { "name": "B", "at": 400, "side": "right", "last": true }]"""),
        ["train starts in the stop zone"] = l => l["stations"]![0]!["at"] = 130,
        ["blocker before its station"] = l => l["roadBlockers"]![0]!["at"] = 300,
        ["blocker of an unknown station"] = l => l["roadBlockers"]![0]!["station"] = "Z",
        ["no sign before the first station"] = l => l["speedSigns"]![0]!["at"] = 800,
        ["side volume after the stop zone"] = l => l["stations"]![0]!["sideTriggerAt"] = 420,
        ["respawn just behind its obstacle"] = l => l["obstacles"]![0]!["respawn"] = 1300,
        ["trackside zone without its camera"] = l => l["cameraZones"] = Json("""[{ "from": 600, "to": 700 }]"""),
        ["overlapping camera zones"] = l =>
        {
            // The second zone begins at 650 while the first runs on to 700. Both name the driver
            // view, unlike the neighbouring case, whose zone names no view and is reported for its
            // missing trackside camera.
            l["cameraZones"] = Json("""[{ "from": 600, "to": 700, "view": "driver" }, { "from": 650, "to": 800, "view": "driver" }]""");
        },
        ["opening view missing"] = l => l["cameras"]!.AsObject().Remove("Pos2"),
        ["camera of an unknown name"] = l => l["cameras"]!["Pos4"] = Json("""{ "at": 100 }"""),
        ["both lookAt and yaw"] = l => l["cameras"]!["Pos1"]!["yaw"] = 10,
        ["negative distance"] = l => l["speedSigns"]![0]!["at"] = -5,
        ["two stations of one name"] = l => l["stations"]![1]!["name"] = "A",
        ["chain beside itself"] = l => l["chains"]!.AsArray().Add(Json("""{ "name": "x", "start": { "from": { "chain": "x", "at": 5 } }, "pieces": [ { "straight": 10 } ] }""")),
        ["piece both straight and curve"] = l => l["chains"]![0]!["pieces"]![0]!["curve"] = 300,
        ["curve without a turn"] = l => l["chains"]![0]!["pieces"]![1]!.AsObject().Remove("turn"),
        ["unknown trigger kind by hand"] = l => l["triggers"] = Json("""[{ "at": 300, "kind": "StationStop" }]"""),
        ["unknown instruction kind"] = l => l["instructions"] = Json("""[{ "at": 300, "kind": "SpeedTriger" }]"""),
        ["vehicle with no path"] = l => l["hornZones"] = Json("""[{ "from": 700, "to": 900, "crossing": { "at": 850, "traffic": { "startAt": 700, "vehicles": [ { "kind": "car" } ] } } }]"""),
    };

    /// <summary>
    /// A row holds the edit's name, the full path of the field at fault and a fragment of the
    /// message. Indexes count from zero, and where two entries clash the later one is blamed: of
    /// two chasers dinosaurs[1], of the stations at 1300 and then 400 stations[1]. A fault of the
    /// list as a whole, such as no sign before the first station, has the list itself as its path.
    /// The fragments quote the loader's wording, so rewording a message means changing its row too.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "cross dino that never moves", "dinosaurs[0].state", "Walk never moves off" },
        { "fighter without a partner who fights back", "dinosaurs[0].opponent", "must fight back" },
        { "two chasers", "dinosaurs[1].behaviour", "one chasing dinosaur at most" },
        { "chase that ends before it starts", "dinosaurs[0].endTrigger", "ahead of the trigger" },
        { "pterosaur that crosses", "dinosaurs[0].behaviour", "a pterosaur only roams" },
        { "horn dino right at the zone's start", "hornZones[0].dino", "at least 30 m ahead" },
        { "horn dino no zone names", "dinosaurs[0].behaviour", "no horn zone names \"G\"" },
        { "overlapping horn zones", "hornZones[1].from", "overlaps hornZones[0]" },
        { "crossing outside its zone", "hornZones[0].crossing.at", "outside the horn zone" },
        { "AI train as road traffic", "hornZones[0].crossing.traffic.train", "belongs to a signal" },
        { "stations out of order", "stations[1].at", "is not ahead of stations[0]" },
        { "train starts in the stop zone", "stations[0].at", "starts inside this stop zone" },
        { "blocker before its station", "roadBlockers[0].at", "beyond the stop zone of \"A\"" },
        { "blocker of an unknown station", "roadBlockers[0].station", "unknown station \"Z\"" },
        { "no sign before the first station", "speedSigns", "limit of 10" },
        { "side volume after the stop zone", "stations[0].sideTriggerAt", "must come before the stop zone" },
        { "respawn just behind its obstacle", "obstacles[0].respawn", "would meet it again" },
        { "trackside zone without its camera", "cameraZones[0].anchor", "no camera \"BridgeView_1\"" },
        { "overlapping camera zones", "cameraZones[1].from", "overlaps cameraZones[0]" },
        { "opening view missing", "cameras.Pos2", "is missing" },
        { "camera of an unknown name", "cameras.Pos4", "unknown field" },
        { "both lookAt and yaw", "cameras.Pos1.lookAt", "not both" },
        { "negative distance", "speedSigns[0].at", "-5 is out of range" },
        { "two stations of one name", "stations[1].name", "\"A\" is the name of stations[0]" },
        { "chain beside itself", "chains[1].start.from.chain", "cannot start beside itself" },
        { "piece both straight and curve", "chains[0].pieces[0]", "a piece is one or the other" },
        { "curve without a turn", "chains[0].pieces[1].turn", "is missing" },
        { "unknown trigger kind by hand", "triggers[0].kind", "\"StationStop\" is not one of" },
        { "unknown instruction kind", "instructions[0].kind", "\"SpeedTriger\" is not one of" },
        { "vehicle with no path", "hornZones[0].crossing.traffic.vehicles[0].path", "is missing" },
    };

    /// <summary>
    /// Parses anew on each call, which matters because a JsonNode can have only one parent: a node
    /// kept and reused could not be attached to a second tree. The `!` holds for the literals used
    /// here, since Parse returns null only for the JSON literal null.
    /// </summary>
    private static JsonNode Json(string text) => JsonNode.Parse(text)!;

    /// <summary>
    /// Reading the file again for each case keeps the edits apart, as one case's change never
    /// reaches the tree of another.
    /// </summary>
    private static string Edited(string edit)
    {
        string text = File.ReadAllText(LevelPaths.Fixture("valid_minimal.json"));
        // JsonNode.Parse rejects comments by default, so they are skipped here to let the fixture
        // contain them. They are not part of the tree and do not reach the text given back.
        var root = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        // A name that is not in Edits throws KeyNotFoundException here, before the loader runs, so
        // a typing error in Cases does not look like a validator result.
        Edits[edit](root);
        // The tree is written out as text again so that the loader does its whole work, parsing
        // included. That is what lets cases such as an unknown field or a misspelt kind be tested
        // along with the rules between fields.
        return root.ToJsonString();
    }

    /// <summary>
    /// Runs once for each row of Cases. "rule.json" is no file on disk, only the name that the
    /// loader puts at the head of its messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Rule_is_enforced_naming_the_field(string edit, string path, string fragment)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Edited(edit), "rule.json"));
        // Looks for one matching error among those collected, since a single edit may break
        // further rules. The path must match exactly, the message only in part.
        Assert.Contains(e.Errors, x => x.Path == path && x.Message.Contains(fragment, StringComparison.Ordinal));
        // Level 7 is the fixture's own number, and no edit touches it. Renumbering the fixture
        // therefore breaks this line for all the cases.
        Assert.All(e.Errors, x => Assert.StartsWith("rule.json: level 7: ", x.ToString(), StringComparison.Ordinal));
    }

    /// <summary>
    /// Both lists are sorted by the same ordinal order and compared item by item, so an edit
    /// without a case, a case without an edit and a name listed twice in Cases all fail. Without
    /// this an edit lacking a case would simply never run.
    /// </summary>
    [Fact]
    public void Every_edit_has_a_case()
    {
        Assert.Equal(Edits.Keys.OrderBy(k => k, StringComparer.Ordinal), Cases.Select(c => (string)c[0]).OrderBy(k => k, StringComparer.Ordinal));
    }

    /// <summary>
    /// The counterpart to the refusals: dinosaurs that keep the rules must load, so that a
    /// validator which refused too much would be noticed too.
    /// </summary>
    [Fact]
    public void A_well_formed_fight_a_chase_and_a_flight_load()
    {
        string text = File.ReadAllText(LevelPaths.Fixture("valid_minimal.json"));
        var root = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        // "A" and "B" name each other as opponents, which the fighting rule needs, and "B" is the
        // weak one. "C" is the only chaser, and its end trigger at 1200 lies ahead of its trigger
        // at 800. "F" flees along a path of two points instead of a target and an end.
        root["dinosaurs"] = Json("""[{ "name": "A", "kind": "biped", "behaviour": "fight", "opponent": "B", "trigger": 600, "place": { "at": 700, "right": 20 }, "target": { "at": 710, "right": 5 }, "end": { "at": 720, "right": -60 }, "fightTime": 6 }, { "name": "B", "kind": "biped", "behaviour": "fight", "opponent": "A", "weak": true, "place": { "at": 700, "right": 25 } }, { "name": "C", "kind": "biped", "behaviour": "chase", "trigger": 800, "endTrigger": 1200, "place": { "at": 780, "right": -30 }, "speed": 14 }, { "name": "F", "kind": "raptor", "behaviour": "flee", "trigger": 800, "place": { "at": 850, "right": 10 }, "path": [ { "at": 900, "right": 30 }, { "at": 950, "right": 80 } ] }]""");
        LoadedLevel level = LevelLoader.Parse(root.ToJsonString(), "dinos.json");
        // The JSON gives none of the three values checked from here on, so they show what the
        // loader derives: small for the raptor "F", the attack state for the fighter "A", and no
        // obstacle for the chaser "C".
        Assert.True(level.Data.FindDinosaur("F")!.Small);
        Assert.Equal(RaptorRails.Core.Dino_State.Attack, level.Data.FindDinosaur("A")!.State);
        Assert.False(level.Data.FindDinosaur("C")!.Obstacle);
    }
}
