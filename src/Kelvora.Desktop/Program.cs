return; // entry point: the window host comes next
