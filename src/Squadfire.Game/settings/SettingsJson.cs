/*
 * Converts between the live settings and the JSON tree of settings.json, leaving the disk to the
 * engine's settings object. Write replaces six sections of the caller's tree with newly built
 * objects, and PlayerSettings runs it on every commit. Read goes the other way when the settings
 * are first loaded: it opens each section through a Reader, which checks an entry's kind and
 * either passes the value to a setter lambda or adds a line to the caller's problem list. Both
 * directions share the section constants, but the entry names inside are literals repeated in
 * Write and Read and must be kept alike.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The sections of settings.json and back: the game's settings and the engine's binding map. Reading is forgiving: an
/// entry of the wrong kind is skipped (its default stays) and named in the problems; values out of range are brought
/// into range; unknown entries are ignored, so an older game reads a newer one's additions.
/// </summary>
public static class SettingsJson
{
    /// <summary>
    /// These are keys in the saved file as well as the start of the paths in problem messages.
    /// Changing one means a section already saved under the old name is no longer found.
    /// </summary>
    public const string Controls = "controls", TouchLayoutSection = "touchLayout", View = "view", Display = "display",
        Accessibility = "accessibility", Audio = "audio";

    /// <summary>Writes every section from the settings and the binding map (the bindings as the player's overrides only).</summary>
    public static void Write(GameSettings s, InputBindings b, JsonObject sections)
    {
        var bindings = new JsonObject();
        foreach (BindingDevice device in Enum.GetValues<BindingDevice>())
        {
            var perAction = new JsonObject();
            foreach (var action in b.Actions)
            {
                // One override is enough to write the whole list, so that each control keeps its
                // slot position: with two slots and only the second overridden, the list is null
                // followed by the control's id. An action with no override is left out.
                bool any = false;
                var slots = new JsonArray();
                for (int slot = 0; slot < InputBindings.SlotsPerDevice; slot++)
                {
                    var o = b.OverrideOf(action, device, slot);
                    any |= o != null;
                    // Null marks a slot that has no override. An override that holds no control is
                    // different: its id is written, and ReadBindings loads it again, so an emptied
                    // slot does not fall back to its default.
                    slots.Add(o is { } c ? JsonValue.Create(c.Id) : null);
                }
                if (any) perAction[action] = slots;
            }
            // The key is the enum member's own name, here and in Read, so renaming a member
            // orphans the bindings saved under it. A device without overrides gets an empty
            // object.
            bindings[device.ToString()] = perAction;
        }
        var modes = new JsonObject();
        // Unlike the bindings, modes are written for every modal action, whether or not the player
        // changed them.
        foreach (var action in b.ModalActions) modes[action] = b.ModeOf(action).ToString();
        // Assigning by key swaps the whole section and leaves keys other than the six in the tree
        // alone. New objects are built each time because a JsonNode can have only one parent.
        sections[Controls] = new JsonObject
        {
            ["bindings"] = bindings,
            ["modes"] = modes,
            ["mouse"] = Look(b.Mouse),
            ["touch"] = Look(b.Touch),
            ["gamepad"] = Look(b.Gamepad),
            ["deadZone"] = R(b.GamepadDeadZone),
        };

        var layout = new JsonObject();
        foreach (var (name, p) in s.Touch.Placements)
            layout[name] = new JsonObject { ["x"] = R(p.Offset.X), ["y"] = R(p.Offset.Y), ["scale"] = R(p.Scale), ["opacity"] = R(p.Opacity) };
        sections[TouchLayoutSection] = layout;

        sections[View] = new JsonObject
        {
            ["fieldOfView"] = R(s.View.FieldOfView),
            ["headBob"] = s.View.HeadBob,
            ["cameraShake"] = R(s.View.CameraShake),
        };
        var d = s.Display;
        // The five shadow and effect values are written under a named preset too, but Read takes
        // them up only when the preset is Custom.
        sections[Display] = new JsonObject
        {
            ["fullscreen"] = d.Fullscreen,
            ["width"] = d.Width,
            ["height"] = d.Height,
            ["vsync"] = d.VSync,
            ["frameCap"] = d.FrameCap,
            ["preset"] = d.Preset.ToString(),
            ["shadowMapSize"] = d.ShadowMapSize,
            ["shadowDistance"] = R(d.ShadowDistance),
            ["shadowFilterTaps"] = d.ShadowFilterTaps,
            ["toneMapping"] = d.ToneMapping,
            ["ambientOcclusion"] = d.AmbientOcclusion,
        };
        var a = s.Accessibility;
        sections[Accessibility] = new JsonObject
        {
            ["crosshair"] = a.Crosshair.ToString(),
            ["crosshairColour"] = a.CrosshairColour.ToString(),
            ["crosshairSize"] = R(a.CrosshairSize),
            ["colourVision"] = a.ColourVision.ToString(),
            ["voiceCaptions"] = a.VoiceCaptions,
            ["soundCaptions"] = a.SoundCaptions,
            ["hudTextSize"] = R(a.HudTextSize),
            ["reducedFlashes"] = a.ReducedFlashes,
        };
        sections[Audio] = new JsonObject
        {
            ["master"] = R(s.Audio.Master),
            ["music"] = R(s.Audio.Music),
            ["effects"] = R(s.Audio.Effects),
            ["voice"] = R(s.Audio.Voice),
        };
    }

    private static JsonObject Look(LookTuning t) => new() { ["sensitivity"] = R(t.Sensitivity), ["invertY"] = t.InvertY };

    // Floats are written as the short decimals a slider step gives (0.8, not 0.79999995), for people reading the file.
    private static double R(float v) => Math.Round((double)v, 4);

    /// <summary>Reads the sections into fresh settings and the binding map; what could not be read is added to <paramref name="problems"/>.</summary>
    public static void Read(JsonObject sections, GameSettings s, InputBindings b, List<string> problems)
    {
        var r = new Reader(problems);
        if (r.Section(sections, Controls) is { } controls)
        {
            if (r.Section(controls, "bindings", Controls) is { } bindings)
                foreach (BindingDevice device in Enum.GetValues<BindingDevice>())
                    if (r.Section(bindings, device.ToString(), Controls + ".bindings") is { } perAction)
                        ReadBindings(r, perAction, device, b, $"{Controls}.bindings.{device}");
            // The action names come from the file itself, so the loop visits what was saved rather
            // than the binding map's own list.
            if (r.Section(controls, "modes", Controls) is { } modes)
                foreach (var (action, _) in modes)
                    r.Enum<ButtonMode>(modes, action, $"{Controls}.modes", m => b.SetMode(action, m));
            // The tuning object passed last also tells SetLook which device is meant, so it has to
            // be the binding map's own instance.
            ReadLook(r, controls, "mouse", b, b.Mouse);
            ReadLook(r, controls, "touch", b, b.Touch);
            ReadLook(r, controls, "gamepad", b, b.Gamepad);
            r.Float(controls, "deadZone", Controls, v => b.GamepadDeadZone = v);
        }

        if (r.Section(sections, TouchLayoutSection) is { } layout)
            foreach (var (name, _) in layout)
            {
                if (r.Section(layout, name, TouchLayoutSection) is not { } p) continue;
                // A placement is stored whole, so absent or refused entries take these neutral
                // values: an entry with only x at 12 gives offset (12, 0), scale 1 and opacity 1.
                float x = 0f, y = 0f, scale = 1f, opacity = 1f;
                string where = $"{TouchLayoutSection}.{name}";
                r.Float(p, "x", where, v => x = v);
                r.Float(p, "y", where, v => y = v);
                r.Float(p, "scale", where, v => scale = v);
                r.Float(p, "opacity", where, v => opacity = v);
                s.Touch.Set(name, new TouchPlacement(new Vector2(x, y), scale, opacity));
            }

        if (r.Section(sections, View) is { } view)
        {
            r.Float(view, "fieldOfView", View, v => s.View.FieldOfView = v);
            r.Bool(view, "headBob", View, v => s.View.HeadBob = v);
            r.Float(view, "cameraShake", View, v => s.View.CameraShake = v);
        }

        if (r.Section(sections, Display) is { } display)
        {
            var d = s.Display;
            r.Bool(display, "fullscreen", Display, v => d.Fullscreen = v);
            // Width, height and frame cap are clamped here, after the whole-number check: a width
            // of 100 becomes 320 and a frame cap of -5 becomes 0. The other numbers are handed on
            // as read.
            r.Int(display, "width", Display, v => d.Width = Math.Clamp(v, 320, 16384));
            r.Int(display, "height", Display, v => d.Height = Math.Clamp(v, 180, 16384));
            r.Bool(display, "vsync", Display, v => d.VSync = v);
            r.Int(display, "frameCap", Display, v => d.FrameCap = Math.Clamp(v, 0, 1000));
            // Medium stands in when the preset is absent or unreadable, and UsePreset then runs
            // with it. Without a display section none of this happens and the settings stay as
            // constructed.
            var preset = GraphicsPreset.Medium;
            r.Enum<GraphicsPreset>(display, "preset", Display, v => preset = v);
            if (preset == GraphicsPreset.Custom)
            {
                // The locals start from the present values and are handed to SetParts in one call,
                // so a missing or refused part passes its old value back.
                int size = d.ShadowMapSize, taps = d.ShadowFilterTaps;
                float distance = d.ShadowDistance;
                bool tone = d.ToneMapping, ao = d.AmbientOcclusion;
                r.Int(display, "shadowMapSize", Display, v => size = v);
                r.Float(display, "shadowDistance", Display, v => distance = v);
                r.Int(display, "shadowFilterTaps", Display, v => taps = v);
                r.Bool(display, "toneMapping", Display, v => tone = v);
                r.Bool(display, "ambientOcclusion", Display, v => ao = v);
                d.SetParts(size, distance, taps, tone, ao);
            }
            else d.UsePreset(preset);
        }

        if (r.Section(sections, Accessibility) is { } access)
        {
            var a = s.Accessibility;
            r.Enum<CrosshairStyle>(access, "crosshair", Accessibility, v => a.Crosshair = v);
            r.Enum<CrosshairColour>(access, "crosshairColour", Accessibility, v => a.CrosshairColour = v);
            r.Float(access, "crosshairSize", Accessibility, v => a.CrosshairSize = v);
            r.Enum<ColourVision>(access, "colourVision", Accessibility, v => a.ColourVision = v);
            r.Bool(access, "voiceCaptions", Accessibility, v => a.VoiceCaptions = v);
            r.Bool(access, "soundCaptions", Accessibility, v => a.SoundCaptions = v);
            r.Float(access, "hudTextSize", Accessibility, v => a.HudTextSize = v);
            r.Bool(access, "reducedFlashes", Accessibility, v => a.ReducedFlashes = v);
        }

        if (r.Section(sections, Audio) is { } audio)
        {
            r.Float(audio, "master", Audio, v => s.Audio.Master = v);
            r.Float(audio, "music", Audio, v => s.Audio.Music = v);
            r.Float(audio, "effects", Audio, v => s.Audio.Effects = v);
            r.Float(audio, "voice", Audio, v => s.Audio.Voice = v);
        }
    }

    private static void ReadBindings(Reader r, JsonObject perAction, BindingDevice device, InputBindings b, string where)
    {
        foreach (var (action, node) in perAction)
        {
            // A wrong kind costs only this action; the loop goes on with the others.
            if (node is not JsonArray slots)
            {
                r.Problem($"\"{where}.{Shown(action)}\" skipped: expected a list of controls");
                continue;
            }
            // A short list leaves the remaining slots as they are, and entries past the last slot
            // are ignored without a problem line.
            for (int slot = 0; slot < Math.Min(slots.Count, InputBindings.SlotsPerDevice); slot++)
            {
                if (slots[slot] is null) continue;
                // A control must belong to the device it is listed under, so a gamepad button in
                // the keyboard list is refused. The empty control is let through for both devices.
                // The message counts slots from 1.
                if (slots[slot] is JsonValue v && v.TryGetValue(out string? id) && InputControl.TryParse(id, out var control) && (control.IsNone || control.Device == device))
                    b.Load(action, device, slot, control);
                else
                    r.Problem($"\"{where}.{Shown(action)}\" slot {slot + 1} skipped: not a {(device == BindingDevice.Gamepad ? "gamepad" : "keyboard or mouse")} control");
            }
        }
    }

    private static void ReadLook(Reader r, JsonObject controls, string name, InputBindings b, LookTuning tuning)
    {
        if (r.Section(controls, name, Controls) is not { } look) return;
        // Starting from the current tuning lets one entry be absent without disturbing the other,
        // since SetLook takes both together.
        float sensitivity = tuning.Sensitivity;
        bool invert = tuning.InvertY;
        r.Float(look, "sensitivity", $"{Controls}.{name}", v => sensitivity = v);
        r.Bool(look, "invertY", $"{Controls}.{name}", v => invert = v);
        b.SetLook(tuning, sensitivity, invert);
    }

    private static string Shown(string text) => LogText.Printable(text, 60);

    /// <summary>Reads single entries, noting each that is of the wrong kind.</summary>
    private sealed class Reader(List<string> problems)
    {
        public void Problem(string text) => problems.Add(text);

        /// <summary>
        /// Returns null both for an absent or null entry, which is silent so that a new or older
        /// file raises no warning, and for a wrong kind, which is reported. Callers just skip the
        /// section.
        /// </summary>
        public JsonObject? Section(JsonObject parent, string name, string? where = null)
        {
            if (!parent.TryGetPropertyValue(name, out var node) || node is null) return null;
            if (node is JsonObject o) return o;
            Problem($"\"{Path(where, name)}\" skipped: expected an object, found {Kind(node)}");
            return null;
        }

        public void Float(JsonObject o, string name, string where, Action<float> set)
        {
            if (!o.TryGetPropertyValue(name, out var node) || node is null) return;
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && double.IsFinite(d)) set((float)d);
            else Problem($"\"{Path(where, name)}\" skipped: expected a number, found {Kind(node)}");
        }

        /// <summary>
        /// JSON has a single number type, so the value is read as a double and tested: 1920.0
        /// passes and 1920.5 is refused. The range test comes before the cast, because a double
        /// outside the int range has no meaningful int value.
        /// </summary>
        public void Int(JsonObject o, string name, string where, Action<int> set)
        {
            if (!o.TryGetPropertyValue(name, out var node) || node is null) return;
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) set((int)d);
            else Problem($"\"{Path(where, name)}\" skipped: expected a whole number, found {Kind(node)}");
        }

        public void Bool(JsonObject o, string name, string where, Action<bool> set)
        {
            if (!o.TryGetPropertyValue(name, out var node) || node is null) return;
            if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) set(v.GetValue<bool>());
            else Problem($"\"{Path(where, name)}\" skipped: expected true or false, found {Kind(node)}");
        }

        /// <summary>
        /// Inside Reader this method's name hides the Enum type, hence System.Enum in the calls
        /// below.
        /// </summary>
        public void Enum<T>(JsonObject o, string name, string where, Action<T> set) where T : struct, System.Enum
        {
            if (!o.TryGetPropertyValue(name, out var node) || node is null) return;
            // TryParse also accepts digits and comma-separated names. The letter test turns away
            // text such as "2", and IsDefined turns away a combination that matches no member.
            // Case is ignored.
            if (node is JsonValue v && v.TryGetValue(out string? text) && !string.IsNullOrEmpty(text) && char.IsLetter(text[0])
                && System.Enum.TryParse(text, true, out T value) && System.Enum.IsDefined(value))
                set(value);
            else Problem($"\"{Path(where, name)}\" skipped: expected one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }

        private static string Path(string? where, string name) => where == null ? Shown(name) : $"{where}.{Shown(name)}";

        /// <summary>
        /// A number is quoted in the message because Int can refuse one: a width of 1.5 reads as
        /// expected a whole number, found the number 1.5.
        /// </summary>
        private static string Kind(JsonNode node) => node switch
        {
            JsonObject => "an object",
            JsonArray => "a list",
            JsonValue v => v.GetValueKind() switch
            {
                JsonValueKind.String => "a string",
                JsonValueKind.Number => "the number " + Shown(v.ToJsonString()),
                JsonValueKind.True or JsonValueKind.False => "true or false",
                _ => "something else",
            },
            _ => "something else",
        };
    }

    /// <summary>
    /// Gives at most two decimals with a point whatever the system language: 1.256 becomes 1.26 and
    /// 2 stays 2.
    /// </summary>
    internal static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
