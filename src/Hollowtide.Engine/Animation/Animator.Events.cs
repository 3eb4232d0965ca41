/*
 * Each frame's step hands over the span of state time it has just covered, and the clip events
 * inside that span are called on components of the animator's own object. Before a clip's events
 * first fire they are resolved to compiled operations, kept in the binding index for index with
 * the clip's events until Rebind clears them. Firing comes before transitions and posing, so a
 * receiver may itself call Play or switch the animator off; _stateSerial and SystemIndex reveal
 * this, and the remaining events are then dropped.
 */
using System.Reflection;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Animation;

// Clip events: resolved to the object's receiving methods once per clip, fired once per pass.
public sealed partial class Animator
{
    /// <summary>
    /// The span excludes from and includes to, so an event exactly on a frame boundary fires in one
    /// frame only. With fromStart the span includes from as well, otherwise an event at time 0
    /// would be missed on a state's first step.
    /// </summary>
    private void FireEvents(ClipBinding binding, double from, double to, bool fromStart)
    {
        var clip = binding.Clip;
        var events = clip.EventArray;
        if (events.Length == 0)
        {
            return;
        }

        if (binding.Events is null)
        {
            ResolveEvents(binding);
        }

        // Taken before the first call, since a receiver may enter a state; entering the same state
        // again raises the serial too.
        var serial = _stateSerial;
        if (!clip.Loop || clip.Length <= 0f)
        {
            for (var i = 0; i < events.Length; i++)
            {
                var t = events[i].Time;
                if ((fromStart ? t >= from : t > from) && t <= to && !Fire(binding, i, serial))
                {
                    return;
                }
            }

            return;
        }

        var length = (double)clip.Length;
        var firstPass = Math.Floor(from / length);
        var lastPass = Math.Floor(to / length);
        // With length 1, from 0.5 and to 20.5 the passes run from 0 to 20; firstPass becomes 5,
        // which leaves the 16 passes 5 to 20. The span then starts at 5 inclusive, so an event at
        // time 0 of pass 5 still fires.
        if (lastPass - firstPass >= MaxPassesPerFrame)
        {
            // A frame far longer than the clip: only the latest passes are played out.
            firstPass = lastPass - MaxPassesPerFrame + 1;
            from = firstPass * length;
            fromStart = true;
        }

        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var start = pass * length;
            for (var i = 0; i < events.Length; i++)
            {
                // Event times are shifted into unwrapped state time: with length 2, from 1.5 and
                // to 4.5, an event at 0.5 fires at 2.5 and 4.5, while its time in pass 0 already
                // lies behind.
                var t = start + events[i].Time;
                if (t > to)
                {
                    // Ending the pass here relies on the events standing in ascending time order.
                    break;
                }

                if ((fromStart ? t >= from : t > from) && !Fire(binding, i, serial))
                {
                    return;
                }
            }
        }
    }

    /// <summary>Calls one event's receivers; false when the animator moved on and the rest must not fire.</summary>
    private bool Fire(ClipBinding binding, int index, int serial)
    {
        var targets = binding.Events![index];
        for (var i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            var component = target.Component;
            if (component.IsDestroyed || !component.Enabled)
            {
                continue;
            }

            // A receiver that throws is reported and the loop goes on, so the other components
            // still get the event.
            try
            {
                if (target.Plain is not null)
                {
                    target.Plain(component);
                }
                else
                {
                    target.WithArgument!(component, target.Argument);
                }
            }
            catch (Exception e)
            {
                Runtime.ReportException(component, $"animation event '{binding.Clip.EventArray[index].Operation}' of clip '{binding.Clip.Name}'", e);
            }

            // Checked after each call, even one that threw, because going on would fire events of
            // a state that is no longer playing.
            if (serial != _stateSerial || IsDestroyed || SystemIndex < 0)
            {
                return false;
            }
        }

        return true;
    }

    private void ResolveEvents(ClipBinding binding)
    {
        var clip = binding.Clip;
        var events = clip.EventArray;
        var resolved = new EventTarget[events.Length][];
        var found = new List<EventTarget>();
        for (var i = 0; i < events.Length; i++)
        {
            found.Clear();
            var e = events[i];
            foreach (var component in GameObject.Components)
            {
                if (FindReceiver(component.GetType(), e) is { } target)
                {
                    found.Add(target with { Component = component });
                }
            }

            // An event without receivers keeps an empty array, so Fire passes over it and the
            // search is not repeated until Rebind.
            resolved[i] = [.. found];
            if (found.Count == 0)
            {
                var argument = e.ArgumentType is { } type ? $" taking a {Describe(type)}" : "";
                FirstReport(clip, GameObject.Name, ReportMissingOperation, i)?.Error(
                    $"Animation event '{e.Operation}' at {e.Time:0.###} s of clip '{clip.Name}' on '{GameObject.Name}': no component of the object has an operation '{e.Operation}'{argument}");
            }
        }

        binding.Events = resolved;
    }

    /// <summary>
    /// Works from the type alone, so Component stays null here and ResolveEvents fills it in. An
    /// operation taking the argument's own type is preferred to one taking an enum.
    /// </summary>
    private static EventTarget? FindReceiver(Type type, AnimationEvent e)
    {
        if (e.ArgumentType is not { } argumentType)
        {
            return OperationTable.Find(type, e.Operation) is { } plain ? new EventTarget(null!, plain, null, null) : null;
        }

        if (OperationTable.FindWithArgument(type, e.Operation, argumentType) is { } call)
        {
            return new EventTarget(null!, null, call, e.Argument);
        }

        // An operation taking one of the game's enums accepts its member name or its number.
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var parameters = method.GetParameters();
            if (method.Name != e.Operation || parameters.Length != 1 || !parameters[0].ParameterType.IsEnum)
            {
                continue;
            }

            var enumType = parameters[0].ParameterType;
            // Names must match in case. A number is not checked against the enum's members; a
            // float or an unknown name gives null, and the search moves on to the next method.
            object? value = e.Argument switch
            {
                string text when Enum.TryParse(enumType, text, false, out var parsed) => parsed,
                int number => Enum.ToObject(enumType, number),
                _ => null,
            };
            if (value is not null && OperationTable.FindWithArgument(type, e.Operation, enumType) is { } enumCall)
            {
                return new EventTarget(null!, null, enumCall, value);
            }
        }

        return null;
    }

    private static string Describe(Type type) => type == typeof(string) ? "string" : type == typeof(float) ? "float" : "int";

    /// <summary>A receiver of one event: a component and its compiled operation.</summary>
    private readonly record struct EventTarget(Component Component, Action<Component>? Plain, Action<Component, object?>? WithArgument, object? Argument);
}
