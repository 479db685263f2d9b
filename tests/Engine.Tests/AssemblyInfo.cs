// Each test makes its own runtime, and the current runtime belongs to the flow of work that made it
// current: test classes run side by side. Tests that change what the whole process shares (the current
// folder, environment variables, the process log) sit in collections that run alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
