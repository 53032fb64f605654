namespace Throng.Engine.Navigation;

/// <summary>Work split into index ranges that may run at the same time.</summary>
internal interface INavRangeBody
{
    void Execute(int start, int end);
}
