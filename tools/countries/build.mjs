#!/usr/bin/env node
// Builds the country list and the flag pictures of the profile popup:
//   assets/countries.csv        Id,Name,Code with English names
//   assets/countries_ja.csv     the same codes with Japanese names and their readings
//                               (Id,Name,Code,Reading), in the order of a Japanese list:
//                               by reading, in gojūon order
//   assets/Pictures/Countries/<CODE>.png   one 160x120 flag per code
//   assets/Pictures/Countries/UnknownCode.png   the fallback flag
// and copies the licences of the two source packages into assets/licenses/.
//
// Sources (both MIT): the npm packages flag-icons (4x3 SVG flags) and
// i18n-iso-countries (English and Japanese country names). They are installed
// into tools/countries/node_modules (git-ignored) on first run.
//
// Run from anywhere:  node tools/countries/build.mjs
// Needs node, npm and rsvg-convert (Debian package librsvg2-bin).

import { spawnSync } from "node:child_process";
import { existsSync, mkdirSync, readdirSync, readFileSync, rmSync, writeFileSync, copyFileSync } from "node:fs";
import { createRequire } from "node:module";
import { dirname, join } from "node:path";
import { fileURLToPath } from "node:url";

const here = dirname(fileURLToPath(import.meta.url));
const repo = join(here, "..", "..");
const assets = join(repo, "assets");
const flagOut = join(assets, "Pictures", "Countries");
const licenses = join(assets, "licenses");
const WIDTH = 160;
const HEIGHT = 120;

function run(cmd, args, opts = {}) {
  const r = spawnSync(cmd, args, { stdio: ["ignore", "inherit", "inherit"], ...opts });
  if (r.error) throw new Error(`${cmd}: ${r.error.message}`);
  if (r.status !== 0) throw new Error(`${cmd} ${args.join(" ")} exited with ${r.status}`);
}

// 1. The two packages, at the versions pinned in package.json / package-lock.json.
if (!existsSync(join(here, "node_modules", "flag-icons")) || !existsSync(join(here, "node_modules", "i18n-iso-countries"))) {
  run("npm", ["ci", "--no-audit", "--no-fund"], { cwd: here });
}
const require = createRequire(join(here, "package.json"));
const flagDir = join(dirname(require.resolve("flag-icons/package.json")), "flags", "4x3");
const isoDir = dirname(require.resolve("i18n-iso-countries/package.json"));
const enNames = JSON.parse(readFileSync(join(isoDir, "langs", "en.json"), "utf8")).countries;
const jaNames = JSON.parse(readFileSync(join(isoDir, "langs", "ja.json"), "utf8")).countries;

// 2. Short everyday names where the package's first name is formal, ambiguous
//    ("Congo" twice) or has a comma (the game's file has no quoting).
const EN_NAMES = {
  AX: "Åland Islands",
  BN: "Brunei",
  BQ: "Caribbean Netherlands",
  CD: "DR Congo",
  CG: "Congo",
  CI: "Côte d'Ivoire",
  CN: "China",
  CZ: "Czechia",
  FK: "Falkland Islands",
  FM: "Micronesia",
  GB: "United Kingdom",
  GM: "Gambia",
  IR: "Iran",
  KR: "South Korea",
  LA: "Laos",
  MD: "Moldova",
  MF: "Saint Martin",
  MK: "North Macedonia",
  NL: "Netherlands",
  PN: "Pitcairn Islands",
  PS: "Palestine",
  RE: "Réunion",
  RU: "Russia",
  SX: "Sint Maarten",
  SY: "Syria",
  TW: "Taiwan",
  TZ: "Tanzania",
  US: "United States",
  VA: "Vatican City",
  VG: "British Virgin Islands",
  VI: "U.S. Virgin Islands",
};
const JA_NAMES = {
  BN: "ブルネイ",
  CN: "中国",
  BO: "ボリビア",
  BQ: "カリブ・オランダ",
  IR: "イラン",
  KP: "北朝鮮",
  KR: "韓国",
  LA: "ラオス",
  MD: "モルドバ",
  RU: "ロシア",
  SH: "セントヘレナ",
  SY: "シリア",
  SZ: "エスワティニ",
  VE: "ベネズエラ",
};

function pickName(code, table, overrides) {
  const raw = overrides[code] ?? table[code];
  const candidates = Array.isArray(raw) ? raw : [raw];
  const name = candidates.find((n) => typeof n === "string" && n.length > 0 && !n.includes(","));
  if (!name) throw new Error(`no usable name for ${code}: ${JSON.stringify(raw)}`);
  if (/[\t\r\n]/.test(name) || name !== name.trim()) throw new Error(`bad name for ${code}: ${JSON.stringify(name)}`);
  return name;
}

// 2b. The readings of the Japanese names that hold kanji, in hiragana, written by hand (no package
//     gives them). A name of kana only reads as it is written. Each reading is checked against the
//     kana of its name: those must appear in it, in order, with the kanji between them.
const JA_READINGS = {
  AE: "あらぶしゅちょうこくれんぽう",
  AQ: "なんきょく",
  AS: "あめりかりょうさもあ",
  AX: "おーらんどしょとう",
  BV: "ぶーべとう",
  CC: "ここすきーりんぐしょとう",
  CD: "こんごみんしゅきょうわこく",
  CF: "ちゅうおうあふりかきょうわこく",
  CG: "こんごきょうわこく",
  CK: "くっくしょとう",
  CN: "ちゅうごく",
  CX: "くりすますとう",
  DM: "どみにかこく",
  DO: "どみにかきょうわこく",
  EH: "にしさはら",
  FK: "ふぉーくらんどまるびなすしょとう",
  FM: "みくろねしあれんぽう",
  FO: "ふぇろーしょとう",
  GF: "ふらんすりょうぎあな",
  GQ: "せきどうぎにあ",
  GS: "さうすじょーじあさうすさんどうぃっちしょとう",
  HK: "ほんこん",
  HM: "はーどとうとまくどなるどしょとう",
  IM: "まんとう",
  IO: "いぎりすりょういんどようちいき",
  JP: "にほん",
  KP: "きたちょうせん",
  KR: "かんこく",
  KY: "けいまんしょとう",
  MF: "さんまるたんふらんすりょう",
  MH: "まーしゃるしょとう",
  MK: "きたまけどにあ",
  MP: "きたまりあなしょとう",
  NF: "のーふぉーくとう",
  PF: "ふらんすりょうぽりねしあ",
  PM: "さんぴえーるとうみくろんとう",
  SB: "そろもんしょとう",
  SJ: "すゔぁーるばるしょとうおよびやんまいえんとう",
  SS: "みなみすーだん",
  SX: "しんとまーるてんおらんだりょう",
  TC: "たーくすかいこすしょとう",
  TF: "ふらんすりょうなんぽうなんきょくちいき",
  TL: "ひがしてぃもーる",
  TW: "たいわん",
  UM: "がっしゅうこくりょうゆうしょうりとう",
  US: "あめりかがっしゅうこく",
  VA: "ばちかんしこく",
  VC: "せんとびんせんとおよびぐれなでぃーんしょとう",
  VG: "いぎりすりょうゔぁーじんしょとう",
  VI: "あめりかりょうゔぁーじんしょとう",
  ZA: "みなみあふりか",
};

// Katakana to hiragana (ー stays); the marks between words (・ ＝ brackets, blanks) are not read.
const toHiragana = (s) => s.replace(/[\u30A1-\u30F6]/g, (c) => String.fromCharCode(c.charCodeAt(0) - 0x60));
const unread = /[・＝=（）() 　]/g;
const isKanji = (c) => /[\u3400-\u9FFF\u3005]/.test(c);

function readingOf(code, name) {
  const plain = toHiragana(name.replace(unread, ""));
  const hasKanji = [...plain].some(isKanji);
  const reading = JA_READINGS[code] ?? (hasKanji ? null : plain);
  if (reading === null) throw new Error(`${code} ${name}: a name with kanji needs its reading in JA_READINGS`);
  if (!/^[\u3041-\u3096ー]+$/.test(reading)) throw new Error(`${code}: the reading ${reading} is not hiragana alone`);
  // The kana of the name stand in its reading as they are; each run of kanji reads as something.
  const pattern = [...plain].reduce((acc, c) => acc + (isKanji(c) ? (acc.endsWith("(.+)") ? "" : "(.+)") : c), "");
  if (!new RegExp(`^${pattern}$`).test(reading)) throw new Error(`${code} ${name}: the reading ${reading} does not fit the name's kana`);
  return reading;
}

// 3. Every ISO 3166-1 alpha-2 code that has a flag in flag-icons. Its other
//    flags (regions, organisations, "xx") are left out.
const flagCodes = readdirSync(flagDir)
  .filter((f) => /^[a-z]{2}\.svg$/.test(f))
  .map((f) => f.slice(0, 2).toUpperCase());
const countries = flagCodes
  .filter((code) => code in enNames)
  .map((code) => ({ code, en: pickName(code, enNames, EN_NAMES), ja: pickName(code, jaNames, JA_NAMES) }))
  .map((c) => ({ ...c, reading: readingOf(c.code, c.ja) }))
  .sort((a, b) => a.en.localeCompare(b.en, "en", { sensitivity: "base" }) || a.code.localeCompare(b.code));
if (countries.length < 200) throw new Error(`only ${countries.length} countries found; package layout changed?`);
if (new Set(countries.map((c) => c.code)).size !== countries.length) throw new Error("duplicate codes");
const skipped = flagCodes.filter((code) => !(code in enNames));
const unusedReadings = Object.keys(JA_READINGS).filter((code) => !countries.some((c) => c.code === code && [...c.ja].some(isKanji)));
if (unusedReadings.length > 0) throw new Error(`readings for names without kanji: ${unusedReadings.join(" ")}`);

// 4. The two lists: header, then Id,Name,Code with Id the 0-based row number. The English list is in
//    the order of its names; the Japanese one in gojūon order of the readings (the collation of
//    Japanese: kana type ignored, a voiced kana after its plain one, ー as the vowel before it).
const gojuon = new Intl.Collator("ja");
const japanese = [...countries].sort((a, b) => gojuon.compare(a.reading, b.reading) || gojuon.compare(a.ja, b.ja));
const lines = (header, rows) => [header, ...rows].join("\n") + "\n";
writeFileSync(join(assets, "countries.csv"), lines("Id,Name,Code", countries.map((c, i) => `${i},${c.en},${c.code}`)));
writeFileSync(join(assets, "countries_ja.csv"), lines("Id,Name,Code,Reading", japanese.map((c, i) => `${i},${c.ja},${c.code},${c.reading}`)));

// 5. The flags, rendered afresh (a code dropped upstream leaves no stale file).
rmSync(flagOut, { recursive: true, force: true });
mkdirSync(flagOut, { recursive: true });
for (const { code } of countries) {
  run("rsvg-convert", ["-w", String(WIDTH), "-h", String(HEIGHT), "-o", join(flagOut, `${code}.png`), join(flagDir, `${code.toLowerCase()}.svg`)]);
}
run("rsvg-convert", ["-w", String(WIDTH), "-h", String(HEIGHT), "-o", join(flagOut, "UnknownCode.png"), join(here, "unknown-flag.svg")]);

// 6. Licences of the sources.
mkdirSync(licenses, { recursive: true });
copyFileSync(join(dirname(flagDir), "..", "LICENSE"), join(licenses, "flag-icons-LICENSE.txt"));
copyFileSync(join(isoDir, "LICENSE"), join(licenses, "i18n-iso-countries-LICENSE.txt"));

const version = (name) => JSON.parse(readFileSync(require.resolve(`${name}/package.json`), "utf8")).version;
console.log(
  `${countries.length} countries written (flag-icons ${version("flag-icons")}, i18n-iso-countries ${version("i18n-iso-countries")}); ` +
    `flags without an ISO 3166-1 code skipped: ${skipped.join(" ") || "none"}`
);
