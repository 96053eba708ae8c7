using AvenueRunner.WindowHost;

// A test-only program: the window backend with the fixture scene, reporting what it saw as JSON.
return FixtureRun.Run(args, Console.Error);
