[assembly: TestFramework("Throng.Server.Tests.Fixtures.ServerTestFramework", "Throng.Server.Tests")]
