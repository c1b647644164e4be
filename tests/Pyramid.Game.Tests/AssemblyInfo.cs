// The services are each test's own (its world's, made current in its flow), but the game keeps
// program-wide state still: the level controller's marks, which outlive a visit by design, and its
// singletons (the saving controller, the menu music, the front end's counters). Nearly every test loads a
// level and so touches them; run side by side, a few dozen fail at random. So the game's tests run one at
// a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
