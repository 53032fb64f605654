// The engine keeps process-wide state (time, the scene list, the module registry), so test
// classes run one after another rather than side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
