[assembly: AssemblyFixture(typeof(Quorrel.Server.Tests.Infrastructure.SharedServers))]
