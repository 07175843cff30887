-- Content database "Pelloro-LocalDB.db": what the backend publishes. The game never creates or
-- alters these tables; they ship with the packaged file.
CREATE TABLE "Level" (
    "id" INTEGER PRIMARY KEY NOT NULL,
    "stage_id" INTEGER,
    "sort_order" REAL,
    "creator" INTEGER,
    "last_change" TEXT,
    "state" INTEGER,
    "leveldata" TEXT,
    "uploaded" INTEGER,
    "difficulty" INTEGER,
    "live_date" TEXT
);
CREATE INDEX "Level_stage" ON "Level" ("stage_id", "sort_order");

CREATE TABLE "Stage" (
    "id" INTEGER PRIMARY KEY NOT NULL,
    "title" TEXT,
    "last_change" TEXT,
    "state" INTEGER,
    "theme_index" INTEGER,
    "stagedata" TEXT,
    "required_score_to_unlock" INTEGER,
    "picker_id" INTEGER,
    "sort_order" REAL
);

CREATE TABLE "LevelSolution" (
    "level_id" INTEGER PRIMARY KEY NOT NULL,
    "solution" TEXT,
    "last_change" TEXT,
    "uploaded" INTEGER
);

CREATE TABLE "app_config" (
    "prop" TEXT PRIMARY KEY NOT NULL,
    "val" TEXT
);

CREATE TABLE "Localization" (
    "key" TEXT PRIMARY KEY NOT NULL,
    "en" TEXT,
    "zhHans" TEXT,
    "zhHant" TEXT,
    "fr" TEXT,
    "de" TEXT,
    "it" TEXT,
    "ja" TEXT,
    "ko" TEXT,
    "pt" TEXT,
    "ru" TEXT,
    "es" TEXT,
    "sv" TEXT,
    "id" TEXT,
    "description" TEXT,
    "used_num" INTEGER
);
