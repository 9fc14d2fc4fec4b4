// Test classes run side by side; the ones that run the game in this process share its static state and are kept
// one at a time in the in-process collection (InProcessCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
