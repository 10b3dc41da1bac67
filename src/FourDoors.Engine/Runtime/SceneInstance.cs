/*
 * Runs one scene: the constructor builds elements and scripts from the definition, Start sets the
 * first clips and fades going and then starts the scripts, Advance moves them on, and Layout works
 * out where everything is drawn. OnShown and OnHidden add and drop playbacks in the two lists. The
 * actions that Advance runs may change those same lists, which is why it works on copies. Elements
 * keeps parents before their children, and both the constructor and Layout rely on that order.
 * Texts bound to a script's string or to a notice are compared and rewritten by RefreshBoundTexts.
 */
using System.Reflection;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Runtime;

/// <summary>A loaded scene: its elements, its script attachments and whatever is playing in it.</summary>
public sealed class SceneInstance
{
    private readonly GameRuntime _runtime;
    private readonly List<ClipPlayback> _clips = [];
    private readonly List<FadePlayback> _fades = [];
    /// <summary>
    /// False until Start; till then OnShown starts no clip or fade.
    /// </summary>
    private bool _started;

    internal SceneInstance(SceneDef def, GameRuntime runtime)
    {
        Def = def;
        _runtime = runtime;
        var byDef = new Dictionary<ElementDef, Element>();
        foreach (var elementDef in def.Elements)
        {
            // The definition must list a parent before its children, or this lookup throws.
            var parent = elementDef.Parent == null ? null : byDef[elementDef.Parent];
            var element = new Element(elementDef, this, parent);
            parent?.Children.Add(element);
            byDef[elementDef] = element;
            Elements.Add(element);
            // With two elements of one name the later wins here, while Elements holds both.
            ByName[element.Name] = element;
            if (elementDef.Text is { } text)
            {
                // A script's string comes first, then a notice, then the fixed text.
                element.Text = text.Field != null ? BoundField(element) : text.Binding is { } binding ? runtime.Notices.Text(binding) : text.Content;
                element.BoundLength = text.Field != null ? BoundLength(element) : 0;
                if (text.Binding != null && element.Text == null)
                {
                    element.Hide();
                }
            }
        }

        foreach (var attachmentDef in def.Attachments)
        {
            // Scripts are made only after the last element, so a field may name any element of the
            // scene.
            var script = (GameScript)Activator.CreateInstance(attachmentDef.Script)!;
            foreach (var (field, elementName) in attachmentDef.Fields)
            {
                // An unknown field or element name throws here, while the scene is being built,
                // not later in play.
                attachmentDef.Script.GetField(field, BindingFlags.Public | BindingFlags.Instance)!.SetValue(script, ByName[elementName]);
            }

            var attachment = new Attachment(attachmentDef, script);
            // The fields are filled by now, so Attach already finds the script's elements in
            // place.
            script.Attach(runtime.Services, new AttachmentSounds(attachmentDef.Sounds, runtime));
            Attachments.Add(attachment);
            AttachmentById[attachmentDef.Id] = attachment;
            ByScript[script] = attachment;
        }
    }

    /// <summary>What a text bound to a script's string shows: the string past its mark, its last characters only if so told.</summary>
    internal static string BoundField(Element element)
    {
        var text = element.Def.Text!;
        // The field is static, hence no instance; null counts as empty. With "12345", a mark of 2
        // and Last 2, "345" lies past the mark and "45" is shown.
        var value = (string?)text.Field!.GetValue(null) ?? "";

        // The string started again (emptied on leaving the view): so does what is shown of it.
        if (element.TextMark > value.Length)
        {
            element.TextMark = 0;
        }

        var shown = value[element.TextMark..];
        return text.Last > 0 && shown.Length > text.Last ? shown[^text.Last..] : shown;
    }

    /// <summary>
    /// Counts the characters past the mark before any cut to Last, so that growth can be noticed
    /// even when more is held than shown. It is never below zero, even if the string is shorter
    /// than the mark.
    /// </summary>
    private static int BoundLength(Element element) =>
        Math.Max(0, ((string?)element.Def.Text!.Field!.GetValue(null) ?? "").Length - element.TextMark);

    /// <summary>
    /// Empties what is shown without touching the script's string: the mark moves to its end. After
    /// "123" is cleared the text is blank, and when the string becomes "1234" it shows "4".
    /// </summary>
    internal void Clear(Element element)
    {
        element.TextMark = ((string?)element.Def.Text!.Field!.GetValue(null) ?? "").Length;
        element.BoundLength = 0;
        RefreshBoundTexts();
    }

    /// <summary>Brings bound texts up to date; a flush may have failed or recovered since the last frame.</summary>
    internal void RefreshBoundTexts()
    {
        foreach (var element in Elements)
        {
            if (element.Def.Text?.Field != null)
            {
                if (BoundField(element) is var shown && shown != element.Text)
                {
                    element.Text = shown;
                    Changed();
                }

                // The string grew past what the text shows: its first characters went out of sight, which
                // the scene may answer (the display flashes), so that the press is not taken for lost.
                var length = BoundLength(element);
                var text = element.Def.Text;
                // Runs only when the count has grown since the last refresh. With Last 4, going
                // from 4 to 5 characters runs the actions, staying at 5 does not, and going to 6
                // runs them again.
                if (text.Last > 0 && length > text.Last && length > element.BoundLength)
                {
                    _runtime.Run(text.Overflow, element);
                }

                element.BoundLength = length;
                continue;
            }

            // The "is var" pattern matches null too, so a notice that has gone still reaches the
            // comparison and hides its text.
            if (element.Def.Text?.Binding is { } binding && _runtime.Notices.Text(binding) is var now && now != element.Text)
            {
                // A bound text with nothing to say is hidden, so a script can tell that it went.
                element.Text = now;
                if (now == null)
                {
                    element.Hide();
                }
                else
                {
                    element.Show();
                }

                Changed();
            }
        }
    }

    public SceneDef Def { get; }

    public string Name => Def.Name;

    public List<Element> Elements { get; } = [];

    /// <summary>
    /// Filled by Layout with one entry for each element, in the order of Elements.
    /// </summary>
    private readonly List<Placed> _placed = [];
    /// <summary>
    /// Worked out at the first Layout and then kept, so Elements must not gain, lose or reorder
    /// entries after that.
    /// </summary>
    private int[]? _parents;

    public Dictionary<string, Element> ByName { get; } = new(StringComparer.Ordinal);

    public List<Attachment> Attachments { get; } = [];

    public Dictionary<string, Attachment> AttachmentById { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Keyed by reference, so an Equals of a script's own plays no part.
    /// </summary>
    internal Dictionary<GameScript, Attachment> ByScript { get; } = new(ReferenceEqualityComparer.Instance);

    public bool IsPlaying => _clips.Count > 0 || _fades.Count > 0;

    public IEnumerable<string> Playing =>
        _clips.Select(c => $"clip {c.Clip.Name} on {c.Holder.Name} at {c.Time:0.###}/{c.Clip.Duration}")
            .Concat(_fades.Select(f => $"fade {f.Element.Name} at {f.Time:0.###}/{f.Element.Def.Fade!.Duration}"));

    /// <summary>Starts what is shown from the outset, then lets every script start, in file order.</summary>
    internal void Start()
    {
        // Must be set before the loop, or OnShown would turn each clip and fade away.
        _started = true;
        foreach (var element in Elements.Where(e => e.Shown && e.Kind is ElementKind.Clip or ElementKind.Fade))
        {
            OnShown(element);
        }

        // Scripts start after the clips and fades, so a script that hides or shows an element in
        // its Start acts on what is already playing.
        foreach (var attachment in Attachments)
        {
            _runtime.Invoke(attachment, "Start", attachment.Script.Start);
        }
    }

    internal void Changed() => _runtime.Changed();

    internal void OnShown(Element element)
    {
        if (!_started && element.Kind is ElementKind.Clip or ElementKind.Fade)
        {
            return;
        }

        switch (element.Kind)
        {
            case ElementKind.Clip:
                // A holder plays one clip at a time, so showing it again starts over with a new
                // playback.
                _clips.RemoveAll(c => c.Holder == element);
                var clip = ChooseClip(element);
                ResetWithin(element);
                var playback = new ClipPlayback(element, clip);
                _clips.Add(playback);
                // The values at time 0 are applied at once, so the pictures are right even if
                // drawn before the next Advance. This must follow ResetWithin, which would wipe
                // them.
                ApplyTracks(playback);
                break;
            case ElementKind.Fade:
                _fades.RemoveAll(f => f.Element == element);
                _fades.Add(new FadePlayback(element));
                // Set now, so that a frame drawn before the next Advance does not show the old
                // alpha.
                element.Alpha = element.Def.Fade!.From;
                break;
        }
    }

    // A holder plays several clips, each animating some of its pictures: every play starts from
    // the pictures as the scene drew them, not from where the last clip left them.
    private void ResetWithin(Element holder)
    {
        foreach (var element in Elements)
        {
            // Climbs through the parents, so descendants at any depth are reset but the holder
            // itself is not.
            for (var p = element.Parent; p != null; p = p.Parent)
            {
                if (p == holder)
                {
                    element.ResetLook();
                    element.Position = new UiPoint(element.Def.Position.X, element.Def.Position.Y);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// What was playing is dropped where it stands, and its End actions do not run.
    /// </summary>
    internal void OnHidden(Element element)
    {
        _clips.RemoveAll(c => c.Holder == element);
        _fades.RemoveAll(f => f.Element == element);
    }

    /// <summary>
    /// For a holder that already has a clip playing: it changes over only if the running handler
    /// calls for a different clip. The same clip plays on without a jump, and where no clip is
    /// found nothing changes.
    /// </summary>
    internal void OnShownAgain(Element holder)
    {
        var playing = _clips.FirstOrDefault(c => c.Holder == holder);
        if (playing != null && TryChooseClip(holder) is { } wanted && wanted != playing.Clip)
        {
            OnShown(holder);
        }
    }

    /// <summary>
    /// For a holder being shown, having no clip to play is an error in the scene, so it throws and
    /// names the handler that asked.
    /// </summary>
    private ClipDef ChooseClip(Element holder)
    {
        if (TryChooseClip(holder) is { } clip)
        {
            return clip;
        }

        var by = _runtime.CurrentHandler is { } h ? $"{h.Attachment}.{h.Handler}" : "a scene action";
        throw new InvalidOperationException($"{holder.Def.Source}: clip holder '{holder.Name}' has no clip for {by}");
    }

    /// <summary>
    /// The running handler picks the clip. For handler "Open" of attachment "door" the keys tried
    /// are "door.Open", then "Open", then the default clip; null if there is none of these.
    /// </summary>
    private ClipDef? TryChooseClip(Element holder)
    {
        var def = holder.Def;
        if (_runtime.CurrentHandler is { } current)
        {
            if (def.ClipByHandler.TryGetValue($"{current.Attachment}.{current.Handler}", out var qualified)
                || def.ClipByHandler.TryGetValue(current.Handler, out qualified))
            {
                return Def.Clips[qualified];
            }
        }

        return def.DefaultClip != null ? Def.Clips[def.DefaultClip] : null;
    }

    /// <summary>Moves every clip and fade on by <paramref name="dt"/>, firing events and ends in time order.</summary>
    internal void Advance(double dt)
    {
        // A copy, since actions may start or stop clips. One started during this loop first moves
        // at the next Advance.
        foreach (var playback in _clips.ToList())
        {
            // Compared by reference: a clip restarted by an earlier action is a new playback, and
            // the old one is skipped.
            if (!_clips.Contains(playback))
            {
                continue;
            }

            playback.Time += (float)dt;
            var clip = playback.Clip;
            // Events must be in time order. A long step fires several: with events at 0.1 and 0.2,
            // a step from 0 to 0.25 runs both.
            while (playback.NextEvent < clip.Events.Count && clip.Events[playback.NextEvent].Time <= playback.Time)
            {
                // The index moves on before the actions run, so an event fires only once for each
                // playback.
                var ev = clip.Events[playback.NextEvent++];
                _runtime.Run(ev.Actions, playback.Holder);
                if (!_clips.Contains(playback))
                {
                    break;
                }
            }

            if (!_clips.Contains(playback))
            {
                continue;
            }

            ApplyTracks(playback);
            Changed();
            if (playback.Time >= clip.Duration)
            {
                // Removed before End runs, so that End may show the same holder again without the
                // new playback being lost.
                _clips.Remove(playback);
                if (!clip.StayShown)
                {
                    playback.Holder.Hide();
                }

                _runtime.Run(clip.End, playback.Holder);
            }
        }

        // Copied after the clips are done, so a fade started by a clip's action already moves on
        // in this call.
        foreach (var fade in _fades.ToList())
        {
            if (!_fades.Contains(fade))
            {
                continue;
            }

            var def = fade.Element.Def.Fade!;
            fade.Time += (float)dt;
            // A duration of zero or less ends at once and avoids a division by zero. From 1 to 0
            // over 2, time 0.5 gives t 0.25 and alpha 0.75.
            var t = def.Duration <= 0 ? 1 : Math.Clamp(fade.Time / def.Duration, 0, 1);
            fade.Element.Alpha = def.From + ((def.To - def.From) * t);
            Changed();
            if (t >= 1)
            {
                _fades.Remove(fade);
                fade.Element.Hide();
                fade.Element.Alpha = def.From;
                // Run last, so that whatever End sets on this element, such as showing it again,
                // is not undone by the lines above.
                _runtime.Run(def.End, fade.Element);
            }
        }
    }

    private void ApplyTracks(ClipPlayback playback)
    {
        // Capped, so a step past the end leaves the pictures exactly at the clip's final values.
        var time = Math.Min(playback.Time, playback.Clip.Duration);
        var tracks = playback.Clip.Tracks;
        // Names are looked up once for each playback; the holder's name goes in because the same
        // track can mean different elements for different holders.
        playback.Targets ??= tracks.Select(t => ByName[t.ElementFor(playback.Holder.Name)]).ToArray();
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = playback.Targets[i];
            var value = Sample(track, time);
            switch (track.Property)
            {
                case TrackProperty.Alpha:
                    target.Alpha = value;
                    break;
                case TrackProperty.Scale:
                    target.Scale = value;
                    break;
                case TrackProperty.Rotation:
                    target.Rotation = value;
                    break;
                case TrackProperty.X:
                    target.Position = target.Position with { X = value };
                    break;
                case TrackProperty.Y:
                    target.Position = target.Position with { Y = value };
                    break;
            }
        }
    }

    /// <summary>
    /// Needs at least one key, in time order; outside their range the first or last value holds.
    /// Between 0 at time 0 and 10 at time 1, time 0.25 gives 2.5, or 1.5625 with Ease. Where two
    /// keys share a time the value jumps just after it.
    /// </summary>
    private static float Sample(TrackDef track, float time)
    {
        var keys = track.Keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var t = b.Time == a.Time ? 1 : (time - a.Time) / (b.Time - a.Time);
                if (track.Ease)
                {
                    t = t * t * (3 - (2 * t));
                }

                return a.Value + ((b.Value - a.Value) * t);
            }
        }

        return keys[^1].Value;
    }

    /// <summary>
    /// No End actions run, and elements keep the look they had.
    /// </summary>
    internal void StopAll()
    {
        _clips.Clear();
        _fades.Clear();
    }

    // Followers are brought up to date whenever the scene is looked at, so a picture can never show
    // a counter other than the one the logic holds, whoever changed it.
    private void Follow()
    {
        foreach (var element in Elements)
        {
            if (element.Def.FollowX is { } field)
            {
                // The static counter is added to the X of the definition, not to the present one,
                // so repeated calls do not add up: 100 with a counter of 30 is 130 each time. It
                // replaces an X set by a clip.
                element.Position = element.Position with { X = element.Def.Position.X + (int)field.GetValue(null)! };
            }
        }
    }

    /// <summary>
    /// Where every element is, in draw order. The list is the scene's own, rewritten by the next call: a
    /// scene has well over a thousand elements and is laid out every frame, and a new list each time
    /// would be a large-object allocation a frame.
    /// </summary>
    internal IReadOnlyList<Placed> Layout()
    {
        // Must come before the loop, so children are placed from their parent's updated position.
        Follow();
        _parents ??= ParentIndexes();
        _placed.Clear();
        // Stands in as parent for top-level elements; it has no element and is not put in the
        // list.
        var canvas = new Placed(null!, 0, 0, 1, 1, new RectF(0, 0, SceneLoader.Canvas.X, SceneLoader.Canvas.Y), true, default);
        for (var i = 0; i < Elements.Count; i++)
        {
            var element = Elements[i];
            var parent = _parents[i] < 0 ? canvas : _placed[_parents[i]];
            var size = element.Def.Size;
            var k = element.Scale;
            // Scaling keeps the centre in place. At position 10, size 100 and scale 0.5 under a
            // parent zoom of 1, the offset is 35 and the width 50, so the centre stays at 60.
            var offX = parent.OffX + (parent.Zoom * (element.Position.X + (size.X / 2 * (1 - k))));
            var offY = parent.OffY + (parent.Zoom * (element.Position.Y + (size.Y / 2 * (1 - k))));
            var zoom = parent.Zoom * k;
            var rect = new RectF(offX, offY, size.X * zoom, size.Y * zoom);
            // Only a Window narrows the clip, and its descendants inherit that through their
            // parent.
            var clip = element.Kind == ElementKind.Window ? parent.Clip.Intersect(rect) : parent.Clip;
            // Hidden elements get an entry too, or the parent indexes would no longer match the
            // list.
            _placed.Add(new Placed(element, offX, offY, zoom, parent.Alpha * element.Alpha, clip, parent.Visible && element.Shown, rect));
        }

        return _placed;
    }

    /// <summary>Each element's parent as an index into <see cref="Elements"/> (parents come first), -1 at the top.</summary>
    private int[] ParentIndexes()
    {
        var index = new Dictionary<Element, int>(ReferenceEqualityComparer.Instance);
        var parents = new int[Elements.Count];
        for (var i = 0; i < Elements.Count; i++)
        {
            index[Elements[i]] = i;
            parents[i] = Elements[i].Parent is { } parent ? index[parent] : -1;
        }

        return parents;
    }

    internal readonly record struct Placed(Element Element, float OffX, float OffY, float Zoom, float Alpha, RectF Clip, bool Visible, RectF Rect)
    {
        /// <summary>
        /// The hit area is measured from the element's own corner, so it moves and scales with it.
        /// </summary>
        public RectF HitRect => Element.Def.HitArea is { } hit
            ? new RectF(OffX + (hit.X * Zoom), OffY + (hit.Y * Zoom), hit.W * Zoom, hit.H * Zoom)
            : Rect;
    }
}

/// <summary>One script instance in a scene, with the attachment id its actions use.</summary>
public sealed class Attachment(AttachmentDef def, GameScript script)
{
    public AttachmentDef Def { get; } = def;

    public string Id => Def.Id;

    public GameScript Script { get; } = script;

    private readonly Dictionary<string, Action> _handlers = new(StringComparer.Ordinal);

    /// <summary>
    /// The method is looked up by reflection once for each name, and the delegate bound to this
    /// script is kept for later calls.
    /// </summary>
    public Action Handler(string name)
    {
        if (!_handlers.TryGetValue(name, out var action))
        {
            var method = SceneLoader.FindHandler(Def.Script, name)
                ?? throw new InvalidOperationException($"{Def.Script.Name} has no handler '{name}'");
            action = method.CreateDelegate<Action>(Script);
            _handlers[name] = action;
        }

        return action;
    }
}

internal sealed class ClipPlayback(Element holder, ClipDef clip)
{
    public Element Holder { get; } = holder;

    public ClipDef Clip { get; } = clip;

    public float Time { get; set; }

    /// <summary>
    /// Index of the first event not yet fired; it only goes up, since a replay gets a new playback.
    /// </summary>
    public int NextEvent { get; set; }

    /// <summary>The element of each track, as this holder plays the clip.</summary>
    public Element[]? Targets { get; set; }
}

internal sealed class FadePlayback(Element element)
{
    public Element Element { get; } = element;

    public float Time { get; set; }
}

internal sealed class AttachmentSounds(IReadOnlyList<string> sounds, GameRuntime runtime) : SoundBank
{
    public int Count => sounds.Count;

    public void PlayOneShot(int index)
    {
        // An index outside the list plays nothing: with two sounds, 2 and -1 are both ignored.
        if (index >= 0 && index < sounds.Count)
        {
            runtime.PlaySound(sounds[index]);
        }
    }
}
