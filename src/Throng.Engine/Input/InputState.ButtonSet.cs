/*
 * Derives press and release edges from reported levels; edges pile up until ClearEdges, while held
 * state carries over from frame to frame.
 */
namespace Throng.Engine.Input;

public sealed partial class InputState
{
    /// <summary>Held state plus this frame's edges for a fixed set of buttons.</summary>
    private sealed class ButtonSet(int count)
    {
        private readonly bool[] _down = new bool[count];
        private readonly bool[] _pressed = new bool[count];
        private readonly bool[] _released = new bool[count];

        public bool IsDown(int index) => _down[index];

        public bool WasPressed(int index) => _pressed[index];

        public bool WasReleased(int index) => _released[index];

        public void Set(int index, bool down)
        {
            if (_down[index] == down)
            {
                return;
            }

            // A tap down and up within one frame leaves both edges set, so WasPressed still
            // reports it though IsDown is already false.
            _down[index] = down;
            if (down)
            {
                _pressed[index] = true;
            }
            else
            {
                _released[index] = true;
            }
        }

        public void Repeat(int index)
        {
            // A repeat for a button that is up adds no press.
            if (_down[index])
            {
                _pressed[index] = true;
            }
        }

        public void ClearEdges()
        {
            Array.Clear(_pressed);
            Array.Clear(_released);
        }

        /// <summary>
        /// Raises no release edges: a button held until now reads as up, yet WasReleased stays
        /// false.
        /// </summary>
        public void ReleaseAll() => Array.Clear(_down);
    }
}
