-- Player database "PlayerDB.db": this player's progress, sync stamps and level feedback. Copied from
-- the package once and never replaced.
CREATE TABLE "LevelStats" (
    "level_id" INTEGER PRIMARY KEY NOT NULL,
    "unlocked" INTEGER,
    "solved" INTEGER,
    "solution_unlocked" INTEGER,
    "p1" INTEGER,
    "p2" INTEGER,
    "p3" INTEGER,
    "time_spent" INTEGER,
    "restarts" INTEGER,
    "solved_times" INTEGER,
    "stars" INTEGER,
    "uploaded" INTEGER
);

CREATE TABLE "Version" (
    "name" TEXT PRIMARY KEY NOT NULL,
    "last_change" TEXT
);

CREATE TABLE "LevelFeedback" (
    "id" INTEGER PRIMARY KEY NOT NULL,
    "user_id" INTEGER,
    "level_id" INTEGER,
    "comment" TEXT,
    "date" TEXT,
    "from_username" TEXT,
    "unread" INTEGER
);

CREATE TABLE "CollectedCoin" (
    "level_id" INTEGER PRIMARY KEY NOT NULL,
    "coin_id" INTEGER
);
