// raylib holds one window per process: window tests must never overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework("Throng.Desktop.Tests.WindowTestFramework", "Throng.Desktop.Tests")]
