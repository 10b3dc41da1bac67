/*
 * Ties the names in a scene to script members by reflection. CheckReferences runs last in Load,
 * when all attachments, elements and clips are in place, and throws at the first name or binding
 * that does not fit: first the elements given to fields, then the clips each element plays, then
 * fields left unbound. FindHandler decides what counts as a handler, both here and for the actions
 * ParseAction reads.
 */
using System.Reflection;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Scenes;

/// <summary>Handlers found on their scripts, and every script's element fields bound as the scene says.</summary>
public sealed partial class SceneLoader
{
    public static MethodInfo? FindHandler(Type script, string handler)
    {
        // A handler is public, takes nothing and returns void. What GameScript itself declares is
        // not one, but a script's own override is, since its declaring type is then the script.
        var method = script.GetMethod(handler, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return method != null && method.ReturnType == typeof(void) && method.DeclaringType != typeof(GameScript) && method.DeclaringType != typeof(object)
            ? method
            : null;
    }

    /// <summary>
    /// Scripts attached many times, each attachment with its own slots: one binds only the fields its
    /// spot uses (each binding still names a declared field). Every other script is attached once and
    /// must bind every element field it declares, so that a handler never meets an element the scene
    /// forgot. A script attached in slots says so with <see cref="AttachedInSlotsAttribute"/>.
    /// </summary>
    public static bool IsSlotScript(Type script) => script.IsDefined(typeof(AttachedInSlotsAttribute), inherit: false);

    private static void CheckReferences(SceneDef scene)
    {
        foreach (var attachment in scene.Attachments)
        {
            foreach (var (fieldName, elementName) in attachment.Fields)
            {
                if (!scene.ByName.TryGetValue(elementName, out var element))
                {
                    throw new SceneLoadException(attachment.FieldLines[fieldName], $"unknown element '{elementName}' for field {attachment.Script.Name}.{fieldName}");
                }

                // ReadAttachment has already refused fields the script lacks, so the lookup cannot
                // give null.
                var fieldType = attachment.Script.GetField(fieldName)!.FieldType;
                var wanted = fieldType == typeof(InputCover) ? ElementKind.Cover
                    : fieldType == typeof(FadeOverlay) ? ElementKind.Fade
                    : (ElementKind?)null;
                // Null means the field's type asks for no particular kind, so any element will do.
                if (wanted != null && element.Kind != wanted)
                {
                    throw new SceneLoadException(element.Source, $"field {attachment.Script.Name}.{fieldName} needs a {wanted.ToString()!.ToLowerInvariant()}, but '{elementName}' is a {element.Kind.ToString().ToLowerInvariant()}");
                }
            }
        }

        foreach (var element in scene.Elements)
        {
            foreach (var (handler, clip) in element.ClipByHandler)
            {
                if (!scene.Clips.ContainsKey(clip))
                {
                    throw new SceneLoadException(element.Source, $"unknown clip '{clip}' for '{element.Name}' shown by {handler}");
                }

                // Both "id.Tap" and "Tap" are looked up as "Tap", on the scripts of all
                // attachments.
                var bare = handler.Contains('.') ? handler[(handler.IndexOf('.') + 1)..] : handler;
                if (!scene.Attachments.Any(a => FindHandler(a.Script, bare) != null))
                {
                    throw new SceneLoadException(element.Source, $"unknown handler '{handler}' choosing a clip of '{element.Name}'");
                }
            }

            if (element.DefaultClip != null && !scene.Clips.ContainsKey(element.DefaultClip))
            {
                throw new SceneLoadException(element.Source, $"unknown clip '{element.DefaultClip}' for '{element.Name}'");
            }

            // The default clip and those chosen by handlers were checked above, so the index
            // lookup cannot fail.
            foreach (var clip in element.ClipByHandler.Values.Append(element.DefaultClip).OfType<string>().Distinct().Select(c => scene.Clips[c]))
            {
                // A track may name its element relative to the clip's holder, so it is checked for
                // each element that plays the clip; Finish could only check the plain names.
                if (clip.Tracks.FirstOrDefault(t => !scene.ByName.ContainsKey(t.ElementFor(element.Name))) is { } missing)
                {
                    throw new SceneLoadException(element.Source, $"clip '{clip.Name}' played by '{element.Name}' animates '{missing.Element}', but there is no element '{missing.ElementFor(element.Name)}'");
                }
            }
        }

        foreach (var attachment in scene.Attachments.Where(a => !IsSlotScript(a.Script)))
        {
            // Only fields of ViewObject types count, inherited ones too; a public field of another
            // type may stay unbound.
            var unbound = attachment.Script.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => typeof(ViewObject).IsAssignableFrom(f.FieldType) && !attachment.Fields.ContainsKey(f.Name))
                .Select(f => f.Name)
                .ToList();
            if (unbound.Count > 0)
            {
                throw new SceneLoadException(attachment.Source, $"{attachment.Id} ({attachment.Script.Name}) leaves field{(unbound.Count > 1 ? "s" : "")} {string.Join(", ", unbound)} unbound; a script attached once binds every field it declares");
            }
        }
    }
}
