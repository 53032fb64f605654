/*
 * Steps one routine together with the routines nested in it. Preparing binds an iterator to the
 * slot, and the manager then calls Execute at the start and again in later passes. A call runs
 * until the routine yields null, parks on an engine wait, ends or is stopped. Nested iterators run
 * within the same call, as a chain of IEnumeratorNode objects whose innermost node is kept in
 * _node between calls. Setting _id to 0 is how a routine is stopped from within its own step.
 */
using System.Collections;

namespace Throng.Game.Tasks;

public sealed partial class TaskManager
{
    /// <summary>One reusable slot: the routine's innermost running node, its identifier and what it waits for.</summary>
    public sealed class FastCorutine : IDisposable, IEquatable<FastCorutine>
    {
        /// <summary>
        /// 0 means idle, ended or stopped; live routines have identifiers from 1 up.
        /// </summary>
        internal int _id;
        private IEnumeratorNode _node;
        private YieldInstruction? _nativeInstruction;
        private NativeInstructionType _nativeInstructionType;
        private float _waitTimeNext;
        /// <summary>
        /// Frame in which the slot was prepared. The manager skips the slot until a later frame, so
        /// a routine started in frame 100 gets its next pass in frame 101 at the earliest.
        /// </summary>
        private int _lockFrameLess;

        /// <summary>
        /// The node holds no iterator yet, so Preparing must be called before Execute.
        /// </summary>
        internal FastCorutine() => _node = IEnumeratorNode.Create();

        internal FastCorutine(int id, IEnumerator logic)
        {
            _node = IEnumeratorNode.Create();
            Preparing(id, logic);
        }

        /// <summary>The kinds of engine wait a routine can be parked on.</summary>
        public enum NativeInstructionType
        {
            None = 0,
            WaitForEndOfFrame = 1,
            WaitForSeconds = 2,
            WaitForFixedUpdate = 3,
        }

        public int LockFrameLess => _lockFrameLess;

        public int Id => _id;

        internal NativeInstructionType WaitType => _nativeInstructionType;

        internal YieldInstruction? NativeInstruction => _nativeInstruction;

        public void Preparing(int id, IEnumerator logic)
        {
            _id = id;
            _lockFrameLess = Time.frameCount;
            _nativeInstruction = null;
            _nativeInstructionType = NativeInstructionType.None;
            _node = IEnumeratorNode.Create(logic, null);
        }

        /// <summary>Runs the routine's next step; true when it has ended (or was stopped during the step).</summary>
        public bool Execute()
        {
            if (_nativeInstructionType != NativeInstructionType.None)
            {
                return UpdateNativeInstruction();
            }

            var node = _node;
            while (true)
            {
                var moved = node.Current!.MoveNext();
                // The step may have stopped this very routine, so this is tested before the
                // yielded value can park it or start a child.
                if (IsComplete(node))
                {
                    return true;
                }

                if (moved)
                {
                    var yielded = node.Current.Current;
                    if (yielded == null)
                    {
                        _node = node;
                        return false;
                    }

                    // The child takes its first step in this same call, so nesting costs no frame.
                    if (yielded is IEnumerator child)
                    {
                        node = IEnumeratorNode.Create(child, node);
                        continue;
                    }

                    if (ParseNativeInstruction(yielded as YieldInstruction))
                    {
                        _node = node;
                        return false;
                    }

                    // Another value, such as a number, does not pause the routine: it is stepped
                    // again at once.
                    continue;
                }

                if (node.Parent == null)
                {
                    _node = node;
                    _id = 0;
                    return true;
                }

                // Dispose clears Parent, so it is read first. The parent then resumes in the same
                // call.
                var parent = node.Parent;
                node.Dispose();
                node = parent;
            }
        }

        /// <summary>When the routine was stopped during its step, drops its nested nodes and reports it ended.</summary>
        public bool IsComplete(IEnumeratorNode node)
        {
            if (_id != 0)
            {
                return false;
            }

            // Nested nodes go back to the pool, while the root node stays in the slot.
            while (node.Parent != null)
            {
                var parent = node.Parent;
                node.Dispose();
                node = parent;
            }

            _node = node;
            return true;
        }

        public bool ParseNativeInstruction(YieldInstruction? instruction)
        {
            _nativeInstruction = instruction;
            if (instruction == null)
            {
                _nativeInstructionType = NativeInstructionType.None;
                return false;
            }

            switch (instruction)
            {
                case WaitForEndOfFrame:
                    _nativeInstructionType = NativeInstructionType.WaitForEndOfFrame;
                    return true;
                case WaitForSeconds seconds:
                    _nativeInstructionType = NativeInstructionType.WaitForSeconds;
                    // Two seconds asked for at time 10 give a deadline of 12; at exactly 12 the
                    // routine still waits.
                    _waitTimeNext = seconds.Seconds + Time.time;
                    return true;
                case WaitForFixedUpdate:
                    _nativeInstructionType = NativeInstructionType.WaitForFixedUpdate;
                    return true;
                default:
                    Log.Error($"Unknown native YieldInstruction: \"{instruction.GetType().Name}\"");
                    _nativeInstruction = null;
                    _nativeInstructionType = NativeInstructionType.None;
                    return false;
            }
        }

        /// <summary>Only a seconds wait ends on its own; it does so once the deadline has strictly passed.</summary>
        public bool UpdateNativeInstruction()
        {
            // Update passes also reach slots waiting for the end of frame or a fixed step; these
            // fall through and stay parked.
            if (_nativeInstructionType == NativeInstructionType.WaitForSeconds && Time.time > _waitTimeNext)
            {
                // The wait must be cleared first, or Execute would call back here without end.
                ClearWait();
                return Execute();
            }

            return false;
        }

        /// <summary>
        /// True only when the wait matched and the resumed routine then ended; false covers both no
        /// match and a new pause.
        /// </summary>
        public bool OnEndFrame() => _nativeInstructionType == NativeInstructionType.WaitForEndOfFrame && CompleteNativeInstruction();

        public bool OnFixedUpdate() => _nativeInstructionType == NativeInstructionType.WaitForFixedUpdate && CompleteNativeInstruction();

        public bool CompleteNativeInstruction()
        {
            ClearWait();
            return Execute();
        }

        public void Dispose() => _id = 0;

        /// <summary>
        /// Compares identifiers, so two idle slots, both at 0, are equal, and the hash code changes
        /// when the slot is reused.
        /// </summary>
        public bool Equals(FastCorutine? other) => other != null && (ReferenceEquals(this, other) || _id == other._id);

        public override bool Equals(object? obj) => obj is FastCorutine other && obj.GetType() == GetType() && Equals(other);

        public override int GetHashCode() => _id;

        /// <summary>Clears the wait when it is of the given kind; tells whether it was.</summary>
        internal bool ClearWaitIf(NativeInstructionType type)
        {
            if (_nativeInstructionType != type)
            {
                return false;
            }

            ClearWait();
            return true;
        }

        private void ClearWait()
        {
            _nativeInstruction = null;
            _nativeInstructionType = NativeInstructionType.None;
        }
    }
}
