#version 330

in vec3 fragPosition;
in vec3 fragNormal;

uniform vec4 colDiffuse;      // material colour
uniform vec3 lightDirection;  // the way the sunlight travels
uniform vec3 lightColor;      // colour times intensity
uniform vec3 ambientColor;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform vec2 fogRange;        // start, end
uniform float gloss;          // 0 matte .. 1 shiny
uniform float unlit;

out vec4 finalColor;

void main()
{
    vec3 base = colDiffuse.rgb;
    vec3 toEye = viewPosition - fragPosition;
    float dist = length(toEye);
    vec3 color = base;
    if (unlit < 0.5)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing) n = -n;
        vec3 l = normalize(-lightDirection);
        vec3 v = toEye / max(dist, 1e-4);
        // wrapped diffuse keeps the shadow side soft instead of black
        float diffuse = clamp((dot(n, l) + 0.3) / 1.3, 0.0, 1.0);
        // sky from above, a little less from below
        vec3 ambient = ambientColor * (0.82 + 0.18 * n.y);
        float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0);
        vec3 h = normalize(l + v);
        float spec = pow(max(dot(n, h), 0.0), mix(12.0, 72.0, gloss)) * gloss * 0.55;
        color = base * (ambient * 0.68 + lightColor * diffuse * 0.5)
              + rim * 0.22 * mix(ambientColor, vec3(1.0), 0.5)
              + spec * lightColor;
    }
    float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
    fog = fog * fog * (3.0 - 2.0 * fog);
    finalColor = vec4(mix(color, fogColor, fog), colDiffuse.a);
}
