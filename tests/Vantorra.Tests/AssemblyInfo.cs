// Test classes run side by side (each builds its own runtime); the few that share something of
// the whole process are in the non-parallel collections named where they are declared.
