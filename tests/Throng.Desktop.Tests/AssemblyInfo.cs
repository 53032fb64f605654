// Tests run side by side by collection: see InThisProcess for those that share this process.
[assembly: TestFramework("Throng.Desktop.Tests.WindowTestFramework", "Throng.Desktop.Tests")]
