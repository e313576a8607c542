using Brask.Game.Tests.Window;
using Brask.Tests.Shared;

// Window tests that start the game run side by side, each as a collection of its own (see WindowTestFramework).
[assembly: TestFramework(WindowTestFramework.TypeName, "Brask.Game.Tests")]
// BRASK_TEST_SEED=N shuffles the order of collections and of each class's tests (see SeededOrder).
[assembly: TestCaseOrderer(SeededOrder.TypeName, "Brask.Game.Tests")]
[assembly: TestCollectionOrderer(SeededOrder.TypeName, "Brask.Game.Tests")]
