-- The game framework's entry module (brelk/main); the framework's real text replaces this placeholder.
function main(...) end
