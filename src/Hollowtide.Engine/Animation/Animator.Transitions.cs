/*
 * After a step's events have fired without changing the state, the transitions out of it are
 * tested against the time span just played and the current parameters. TryTransitions takes the
 * first one that passes, so at most one is taken per step, and Take enters the new state before
 * the step poses it.
 */
namespace Hollowtide.Engine.Animation;

// Transitions: exit times crossed within the frame and parameter conditions, taken one at a time.
public sealed partial class Animator
{
    private void TryTransitions(AnimationClip clip, double from, double to, bool fromStart)
    {
        var any = _bound!.AnyStateTransitionArray;
        for (var i = 0; i < any.Length; i++)
        {
            var transition = any[i];
            // Any-state transitions come before the state's own, and array order decides within
            // each group. Without the self check, a condition that stays true would restart the
            // state on every step.
            if ((transition.To != _state || transition.CanTransitionToSelf) && Passes(transition, clip, from, to, fromStart))
            {
                Take(transition);
                return;
            }
        }

        var own = _bound.StateArray[_state].TransitionArray;
        for (var i = 0; i < own.Length; i++)
        {
            if (Passes(own[i], clip, from, to, fromStart))
            {
                Take(own[i]);
                return;
            }
        }
    }

    /// <summary>
    /// The exit time and all conditions must hold together; a transition with neither passes at
    /// once.
    /// </summary>
    private bool Passes(AnimatorTransition transition, AnimationClip clip, double from, double to, bool fromStart)
    {
        if (transition.ExitTime is { } exit && !ExitTimeReached(exit, Normalised(from, clip), Normalised(to, clip), fromStart, clip.Loop))
        {
            return false;
        }

        var conditions = transition.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var holds = c.Mode switch
            {
                ConditionMode.Greater => _bound!.ParameterArray[c.Parameter].Type == AnimatorParameterType.Int ? _ints[c.Parameter] > c.IntThreshold : _floats[c.Parameter] > c.Threshold,
                ConditionMode.Less => _bound!.ParameterArray[c.Parameter].Type == AnimatorParameterType.Int ? _ints[c.Parameter] < c.IntThreshold : _floats[c.Parameter] < c.Threshold,
                ConditionMode.EqualTo => _ints[c.Parameter] == c.IntThreshold,
                ConditionMode.NotEqualTo => _ints[c.Parameter] != c.IntThreshold,
                ConditionMode.IsFalse => !_bools[c.Parameter],
                _ => _bools[c.Parameter],
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A state that plays once may leave at any frame from its exit time on; a looping one only in the
    /// frame that passes the exit time in some pass (exit, exit + 1, exit + 2, ...).
    /// </summary>
    internal static bool ExitTimeReached(float exit, double from, double to, bool fromStart, bool loop)
    {
        if (!loop)
        {
            return to >= exit;
        }

        // Finds the first pass whose exit lies after from, or at from when fromStart is set. With
        // exit 0.75, from 1.5 and to 1.8, pass is 1 and 1.75 is reached. The Max keeps an exit of
        // 2.5 from being met at 0.5 or 1.5.
        var pass = fromStart ? Math.Ceiling(from - exit) : Math.Floor(from - exit) + 1.0;
        return exit + Math.Max(0.0, pass) <= to;
    }

    /// <summary>
    /// Only the triggers this transition tests are used up; others stay pending. Time played beyond
    /// the exit is not carried over, as EnterState starts at 0.
    /// </summary>
    private void Take(AnimatorTransition transition)
    {
        var conditions = transition.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Mode == ConditionMode.Trigger)
            {
                _bools[conditions[i].Parameter] = false;
            }
        }

        EnterState(transition.To);
    }

    /// <summary>
    /// A clip without length counts as fully played, so a state that plays once meets any exit time
    /// up to 1 immediately.
    /// </summary>
    private static double Normalised(double time, AnimationClip clip) => clip.Length > 0f ? time / clip.Length : 1.0;
}
